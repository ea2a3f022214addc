/*
 * Turns a vehicle's body style, home city, length and accent colour into the measurements,
 * outlines and simple solids it is drawn from, plus the box it collides with. Control runs from
 * For, which limits the length, into a fresh Recipe, whose Build sets the base width and wheel
 * radius and then picks one recipe by style and city. A recipe draws its side outlines, gets a
 * CarShape from Make (directly or through SedanBase) and then appends boxes and discs to it. That
 * order matters, because the trim helpers read the finished shape's TubWidth. Positions along the
 * car are mostly fractions of its length while most heights are fixed, so a longer model stretches
 * without growing much taller.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Game.Core;

namespace Kerbside.Game.Street;

/// <summary>Which colour a part of a car takes when its meshes are built.</summary>
internal enum CarTone
{
    /// <summary>The body colour of the current palette variant.</summary>
    Paint,

    /// <summary>The model's trim colour (stripes, signs, two-tone panels).</summary>
    Accent,

    /// <summary>The roof: the paint, or the accent on two-tone cars.</summary>
    Roof,
    Glass,
    Dark,
    Chrome,
    Headlight,
    Taillight,
    Seat,
    Tyre,
}

/// <summary>A box of a car's art, in the car's own frame (x across, y up, z forward, the ground at y = 0).</summary>
internal readonly record struct CarBox(Vector3 Center, Vector3 Size, CarTone Tone, float Bevel = 0f);

/// <summary>A round lamp or hub facing along ±z (<see cref="Facing"/> +1 forward, −1 back).</summary>
internal readonly record struct CarDisc(Vector3 Center, float Radius, float Facing, CarTone Tone);

/// <summary>Loose parts a car throws off when it crashes.</summary>
internal enum CarLoose
{
    /// <summary>
    /// Make's default, for models that have nothing to throw off.
    /// </summary>
    None,
    RoofSign,
    Crate,
    RoofBox,
    SpareWheel,
}

/// <summary>
/// The drawn shape of one car model: its size, wheels, the side profiles of its body and cabin and
/// the boxes of its trim. Made from the model's body style, its home city and its length; the art is
/// built from it once per model and colour (<see cref="CarMeshes"/>).
/// </summary>
internal sealed class CarShape
{
    /// <summary>Identifies the shape for the mesh cache: every input that changes the art.</summary>
    public required string Key { get; init; }

    /// <summary>
    /// Nose to tail of the lower body, after For has limited it to 0.6 to 2.2. Bumpers stick out a
    /// little beyond it.
    /// </summary>
    public required float Length { get; init; }

    /// <summary>
    /// The lower body's width plus 0.04, so 0.02 on each side is left for tyres and trim that stand
    /// out from the flanks.
    /// </summary>
    public required float Width { get; init; }

    /// <summary>
    /// Already multiplied by the style's wheel scale. The body outlines and axle positions are
    /// worked out from the unscaled radius instead, so scaling the wheels does not move the body.
    /// </summary>
    public required float WheelRadius { get; init; }

    /// <summary>
    /// 17% of the lower body's width, but at least 0.09. It describes the front tyres; the rear
    /// ones are widened by RearWheelWidthScale.
    /// </summary>
    public required float WheelWidth { get; init; }

    /// <summary>x of the wheels' centres, right side (the left side mirrors it).</summary>
    public required float Track { get; init; }

    /// <summary>
    /// z of the front wheel centres, ahead of the middle of the car and so positive.
    /// </summary>
    public required float FrontAxle { get; init; }

    /// <summary>
    /// z of the rear wheel centres, behind the middle and so negative.
    /// </summary>
    public required float RearAxle { get; init; }

    /// <summary>One front wheel in the middle (tuk-tuk).</summary>
    public bool SingleFrontWheel { get; init; }

    /// <summary>Rear tyres this much wider than the front ones (muscle cars).</summary>
    public float RearWheelWidthScale { get; init; } = 1f;

    /// <summary>
    /// Set by the vintage convertible's recipe alone; other shapes keep it false.
    /// </summary>
    public bool Whitewalls { get; init; }

    /// <summary>Side profile of the lower body, (z, y) points, drawn across <see cref="TubWidth"/>.</summary>
    public required Vector2[] Tub { get; init; }

    /// <summary>
    /// The width side trim is placed against: a strip centred at half of this plus 0.002 lies just
    /// on the flank. Width is 0.04 larger and would leave such trim floating.
    /// </summary>
    public required float TubWidth { get; init; }

    /// <summary>Side profile of the cabin (empty for open cars), drawn across <see cref="CabinWidth"/>.</summary>
    public Vector2[] Cabin { get; init; } = [];

    /// <summary>
    /// 86% of TubWidth unless a recipe gives its own. It is filled in even when Cabin is empty, so
    /// test the outline and not this to tell an open car.
    /// </summary>
    public float CabinWidth { get; init; }

    /// <summary>The cabin's windows: side windows from its outline and glass on its sloping faces.</summary>
    public bool CabinGlass { get; init; } = true;

    /// <summary>Pillars between side windows, as fractions along the cabin's length.</summary>
    public float[] Pillars { get; init; } = [0.5f];

    /// <summary>Height of the roof top (for the light bar, signs and racks).</summary>
    public float RoofY { get; init; }

    /// <summary>Thickness of the roof slab in <see cref="CarTone.Roof"/> on top of the cabin (0: none).</summary>
    public float RoofSlab { get; init; }

    /// <summary>
    /// The property cannot be reassigned, but the list is filled after Make has returned the shape.
    /// Once Build has finished, nothing here adds to it.
    /// </summary>
    public List<CarBox> Boxes { get; } = [];

    /// <summary>
    /// Round headlights and badges, filled in the same way as Boxes. Lamps puts taillights in Boxes
    /// even when the headlights are round.
    /// </summary>
    public List<CarDisc> Discs { get; } = [];

    /// <summary>
    /// At most one kind per model, so a style that carries two things has to choose which one comes
    /// loose.
    /// </summary>
    public CarLoose Loose { get; init; }

    /// <summary>A police light bar on the roof (its lamps are the model's "Siren" child).</summary>
    public bool LightBar { get; init; }

    /// <summary>
    /// The model's trim colour as passed to For. It is also part of Key, so two accents never share
    /// a key.
    /// </summary>
    public Color Accent { get; init; } = Color.White;

    /// <summary>The roof colour of two-tone cars; none: the paint.</summary>
    public Color? RoofColor { get; init; }

    /// <summary>Height of the whole car, for its collision box.</summary>
    public float Height { get; init; }

    /// <summary>The collision box: full length and width, from just above the ground to the roof.</summary>
    public Vector3 BoxSize => new(Width, Height - BoxBottom, Length);

    /// <summary>
    /// Halfway between BoxBottom and Height, which puts the box's lower face exactly on BoxBottom.
    /// For a sedan 1.3 long the bottom is 0.06475 and the height 0.6, so the centre is at 0.332 and
    /// the box is 0.535 tall.
    /// </summary>
    public Vector3 BoxCenter => new(0, (Height + BoxBottom) * 0.5f, 0);

    /// <summary>
    /// The gap under the collision box, 35% of the scaled wheel radius, so models on larger tyres
    /// get more clearance. A radius of 0.185 gives about 0.065.
    /// </summary>
    public float BoxBottom => WheelRadius * 0.35f;

    /// <summary>The shape of a car model.</summary>
    public static CarShape For(VehicleSkin skin) =>
        For(skin.style.body, skin.homeLocation, skin.vehicleLength, skin.style.accent);

    /// <summary>
    /// Builds a new shape on each call and caches nothing itself; Key is there for callers that
    /// want to reuse the art.
    /// </summary>
    public static CarShape For(VehicleBody body, Location home, float length, Color accent)
    {
        // NaN and the infinities are replaced by 1.3 before clamping, since NaN fails every
        // ordered comparison and could otherwise spread into all the measurements. Finite values
        // are only limited: 0 or a negative length becomes 0.6, and 5 becomes 2.2.
        var l = Mathf.Clamp(float.IsFinite(length) ? length : 1.3f, 0.6f, 2.2f);
        // One Recipe serves one car, because Build stores the derived width and radius in its
        // fields.
        var b = new Recipe(body, home, l, accent);
        return b.Build();
    }

    /// <summary>The recipes of the body styles; each works in the car's real size.</summary>
    private sealed class Recipe
    {
        private readonly VehicleBody _body;
        /// <summary>
        /// Used to choose between recipes and, in the sedan, a bumper tone.
        /// </summary>
        private readonly Location _home;
        /// <summary>
        /// Length after limiting; the recipes depend on it being finite and above zero.
        /// </summary>
        private readonly float _l;
        private readonly Color _accent;
        /// <summary>
        /// Base body width, zero until Build sets it. Recipes scale it for narrow or broad styles,
        /// and Make falls back to it when it gets no width.
        /// </summary>
        private float _w;
        /// <summary>
        /// Base wheel radius before any wheel scale, zero until Build sets it. It also sets the
        /// height of the body's floor and the room left for the wheels at each end.
        /// </summary>
        private float _r;

        /// <summary>
        /// Only stores the inputs; the derived sizes wait for Build.
        /// </summary>
        public Recipe(VehicleBody body, Location home, float length, Color accent)
        {
            _body = body;
            _home = home;
            _l = length;
            _accent = accent;
        }

        /// <summary>
        /// Turns a fraction of the length into real size. As a position, 0 is the middle, 0.5 the
        /// nose and -0.5 the tail; the same call also gives box lengths. At a length of 1.3,
        /// Z(0.24) is 0.312.
        /// </summary>
        private float Z(float fraction) => fraction * _l;

        /// <summary>
        /// The width and radius must be set before the switch, because the recipes read them at
        /// once. Several styles look different in certain cities, and a style without its own arm
        /// becomes a hatchback. In Berlin the microcar and the hatchback give the same car under
        /// the same key.
        /// </summary>
        public CarShape Build()
        {
            // Width grows more slowly than length, so long cars look slimmer. A length of 1.3
            // gives 0.76. The shortest car, 0.6, lands exactly on the lower limit of 0.62, and the
            // upper limit takes hold above a length of 2.1.
            _w = Mathf.Clamp(0.5f + 0.2f * _l, 0.62f, 0.92f);
            // Runs from 0.15 for the shortest car to 0.23 for the longest; a length of 1.3 gives
            // 0.185.
            _r = 0.12f + 0.05f * _l;
            return _body switch
            {
                VehicleBody.Microcar => _home == Location.Berlin ? Trabant(hatch: true) : Microcar(),
                VehicleBody.Hatchback => _home == Location.Berlin ? Trabant(hatch: true) : Hatchback(),
                VehicleBody.Sedan => _home == Location.Berlin ? Trabant(hatch: false) : Sedan(),
                VehicleBody.Wagon => _home == Location.Berlin ? TrabantWagon() : Wagon(),
                VehicleBody.Coupe => Coupe(),
                VehicleBody.Roadster => _home == Location.Havana ? VintageConvertible() : Roadster(),
                VehicleBody.Muscle => Muscle(),
                VehicleBody.Suv => Suv(),
                VehicleBody.Pickup => Pickup(),
                VehicleBody.Van => Van(),
                VehicleBody.Minibus => Minibus(),
                VehicleBody.Cab => _home == Location.London ? BlackCab()
                    : _home == Location.Tokyo ? TokyoTaxi()
                    : _home == Location.HongKong ? HongKongTaxi()
                    : YellowCab(),
                VehicleBody.Truck => Truck(),
                VehicleBody.Limousine => Limousine(),
                VehicleBody.Buggy => _home == Location.Bangkok ? TukTuk() : DuneBuggy(),
                VehicleBody.Police => Police(),
                _ => Hatchback(),
            };
        }

        /// <summary>
        /// The invariant culture keeps the decimal point the same on every machine, so keys do not
        /// vary with system settings. The length is rounded to three decimals, so 1.3001 and 1.3002
        /// both read 1.3. Only the variant name tells recipes apart here: two recipes with the same
        /// name, length and accent get the same key.
        /// </summary>
        private string Key(string variant) =>
            string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{variant}:{_l:0.###}:{_accent.ToHex()}");

        /// <summary>
        /// A three-box side profile: nose face up to <paramref name="nose"/>, bonnet rising to the belt at
        /// the windscreen, the boot falling from the belt to <paramref name="tail"/>; corners chamfered.
        /// </summary>
        private Vector2[] Profile(float bottom, float nose, float belt, float tail, float hood, float boot, float chamfer)
        {
            // Half the length: the outline's nose face is at z = f and its tail face at -f. The
            // bonnet and boot are fractions of the length, but the heights and the chamfer are
            // real sizes.
            var f = _l * 0.5f;
            // Limits the corner cut to 80% of the shorter end face, so nose - c and tail - c stay
            // above the floor. Long buggies need this: at length 2.2 the floor is 0.23 and the
            // nose 0.3, so the 0.07 asked for becomes 0.056 and the nose corner starts at 0.244.
            // The points then run from the rear floor to the front floor, up the nose and back
            // over the top; the cabin outlines go round the same way.
            var c = MathF.Min(chamfer, MathF.Min(nose - bottom, tail - bottom) * 0.8f);
            return
            [
                new(-f, bottom),
                new(f, bottom),
                new(f, nose - c),
                new(f - c, nose),
                new(f - Z(hood), belt),
                new(-f + Z(boot), belt),
                new(-f + c, tail),
                new(-f, tail - c),
            ];
        }

        /// <summary>A cabin trapezoid: its foot from <paramref name="rear"/> to <paramref name="front"/>, its roof inset by the screens' slopes.</summary>
        private Vector2[] Cabin(float belt, float roof, float rear, float front, float rearSlope, float frontSlope) =>
        [
            new(Z(rear), belt - 0.01f),
            new(Z(front), belt - 0.01f),
            new(Z(front - frontSlope), roof),
            new(Z(rear + rearSlope), roof),
        ];

        /// <summary>
        /// Sets each wheel centre one base radius plus the overhang in from its end, so an overhang
        /// of 0 would put an unscaled tyre level with the nose or tail. For the sedan at 1.3 that
        /// is 0.65 - 0.185 - 0.13 = 0.335 in front and -0.335 behind. A wheel scale above 1 is not
        /// counted, so larger tyres eat into the overhang.
        /// </summary>
        private (float Front, float Rear) Axles(float overhangFront, float overhangRear) =>
            (_l * 0.5f - _r - Z(overhangFront), -_l * 0.5f + _r + Z(overhangRear));

        /// <summary>
        /// Adds one bar at each end of a shape made by Make. Each is 0.06 deep and centred 0.015
        /// outside the end face, so it sinks 0.015 into the body, leaving no gap, and sticks out
        /// 0.045. That part lies beyond Length and so outside the collision box.
        /// </summary>
        private void Bumpers(CarShape s, float y, CarTone tone, float height = 0.07f)
        {
            var f = _l * 0.5f;
            s.Boxes.Add(new CarBox(new Vector3(0, y, f + 0.015f), new Vector3(s.TubWidth + 0.02f, height, 0.06f), tone, 0.015f));
            s.Boxes.Add(new CarBox(new Vector3(0, y, -f - 0.015f), new Vector3(s.TubWidth + 0.02f, height, 0.06f), tone, 0.015f));
        }

        /// <summary>
        /// Adds a headlight and a taillight on each side. The height and both z values are real
        /// sizes, not fractions, and z is the face the lamp sits on. The round option changes only
        /// the headlights.
        /// </summary>
        private void Lamps(CarShape s, float y, float noseZ, float tailZ, bool round, float size = 0.07f)
        {
            // The inset grows with the lamp, so bigger lamps stay within the body. With a body
            // 0.76 wide and size 0.07 the centre is at 0.317, and a square headlight ends at about
            // 0.363, inside the flank at 0.38.
            var x = s.TubWidth * 0.5f - size * 0.9f;
            foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                if (round)
                {
                    // A disc has no depth, so it is moved 0.004 forward to keep it from lying in
                    // the same plane as the nose face. The box lamps need no such shift, because
                    // they stand out by half their depth.
                    s.Discs.Add(new CarDisc(new Vector3(side * x, y, noseZ + 0.004f), size * 0.55f, 1f, CarTone.Headlight));
                }
                else
                {
                    s.Boxes.Add(new CarBox(new Vector3(side * x, y, noseZ), new Vector3(size * 1.3f, size * 0.7f, 0.03f), CarTone.Headlight));
                }
                s.Boxes.Add(new CarBox(new Vector3(side * x, y + 0.01f, tailZ), new Vector3(size * 1.1f, size * 0.75f, 0.03f), CarTone.Taillight));
            }
        }

        /// <summary>
        /// Gathers what the recipes share and fills in the rest. The shape comes back with empty
        /// Boxes and Discs, and trim can only be added afterwards because it needs TubWidth or
        /// CabinWidth. A width of 0 means the default. For pillars, null gives one in the middle,
        /// while an empty array gives none.
        /// </summary>
        private CarShape Make(string variant, Vector2[] tub, Vector2[] cabin, float roof, (float Front, float Rear) axles,
            float tubWidth = 0f, float cabinWidth = 0f, float[]? pillars = null, float roofSlab = 0f, Color? roofColor = null,
            CarLoose loose = CarLoose.None, bool lightBar = false, bool whitewalls = false, bool glass = true,
            float wheelScale = 1f, bool singleFront = false, float rearWheelWidth = 1f, float? height = null)
        {
            // Taken once so that the total width, tyres, track and default cabin width all follow
            // the style's own body width and not the base width.
            var tw = tubWidth > 0 ? tubWidth : _w;
            // The track pulls each wheel centre in by 35% of the tyre's width, leaving 15% of it
            // outside the body. For a body 0.76 wide the tyre is 0.129 and the track 0.335, so its
            // outer side is at 0.399, just within half the total width of 0.4. Height, unless
            // given, is roof plus slab plus 0.09 for a light bar; a roof sign or rack adds
            // nothing, so recipes that want it counted pass their own.
            return new CarShape
            {
                Key = Key(variant),
                Length = _l,
                Width = tw + 0.04f,
                WheelRadius = _r * wheelScale,
                WheelWidth = MathF.Max(0.09f, tw * 0.17f),
                Track = tw * 0.5f - MathF.Max(0.09f, tw * 0.17f) * 0.35f,
                FrontAxle = axles.Front,
                RearAxle = axles.Rear,
                Tub = tub,
                TubWidth = tw,
                Cabin = cabin,
                CabinWidth = cabinWidth > 0 ? cabinWidth : tw * 0.86f,
                CabinGlass = glass,
                Pillars = pillars ?? [0.5f],
                RoofY = roof,
                RoofSlab = roofSlab,
                RoofColor = roofColor,
                Loose = loose,
                LightBar = lightBar,
                Whitewalls = whitewalls,
                Accent = _accent,
                SingleFrontWheel = singleFront,
                RearWheelWidthScale = rearWheelWidth,
                Height = height ?? roof + roofSlab + (lightBar ? 0.09f : 0f),
            };
        }

        private CarShape Microcar()
        {
            // A bubble: a stubby nose, a tall round cabin over most of the car, big friendly lamps.
            var bottom = _r * 0.75f;
            var belt = 0.34f;
            var roof = 0.66f;
            var tub = Profile(bottom, 0.3f, belt, 0.32f, 0.16f, 0.06f, 0.07f);
            var f = _l * 0.5f;
            // Six points instead of Cabin's four: the extra one at each end of the roof breaks the
            // corner in two and makes it look round. They follow Cabin's order, rear foot first,
            // then front foot and back over the roof.
            Vector2[] cabin =
            [
                new(Z(-0.44f), belt - 0.01f),
                new(Z(0.3f), belt - 0.01f),
                new(Z(0.18f), roof - 0.06f),
                new(Z(0.06f), roof),
                new(Z(-0.3f), roof),
                new(Z(-0.42f), roof - 0.08f),
            ];
            // The empty pillar list leaves the side glass in one piece; leaving the argument out
            // would bring back the middle pillar.
            var s = Make("microcar", tub, cabin, roof, Axles(0.06f, 0.06f), pillars: []);
            Lamps(s, 0.25f, f + 0.005f, -f - 0.005f, round: true, size: 0.09f);
            Bumpers(s, bottom + 0.03f, CarTone.Chrome, 0.05f);
            return s;
        }

        private CarShape Hatchback()
        {
            var bottom = _r * 0.7f;
            var belt = 0.36f;
            var roof = 0.62f;
            var tub = Profile(bottom, 0.32f, belt, 0.35f, 0.26f, 0.02f, 0.06f);
            // The foot goes from -0.47 to 0.24 of the length, and the slopes are taken off it, so
            // the roof runs from -0.40 to 0.08. Cabin also puts the foot 0.01 below the belt, so
            // that it overlaps the body.
            var cabin = Cabin(belt, roof, -0.47f, 0.24f, 0.07f, 0.16f);
            var s = Make("hatchback", tub, cabin, roof, Axles(0.08f, 0.06f));
            Lamps(s, 0.27f, _l * 0.5f, -_l * 0.5f, round: false);
            Bumpers(s, bottom + 0.04f, CarTone.Dark);
            return s;
        }

        private CarShape Sedan()
        {
            var bottom = _r * 0.7f;
            var belt = 0.35f;
            var roof = 0.6f;
            var tub = Profile(bottom, 0.3f, belt, 0.33f, 0.3f, 0.22f, 0.05f);
            // The rear foot at -0.28 is where the boot meets the belt (-0.5 + 0.22), so change the
            // two together. The front foot lies 0.02 ahead of where the bonnet reaches the belt.
            // At length 1.3 the bonnet there has dropped to about 0.346, and the foot at 0.34
            // still closes the gap.
            var cabin = Cabin(belt, roof, -0.28f, 0.22f, 0.1f, 0.12f);
            var s = Make("sedan", tub, cabin, roof, Axles(0.1f, 0.1f));
            Lamps(s, 0.26f, _l * 0.5f, -_l * 0.5f, round: false);
            Bumpers(s, bottom + 0.04f, _home == Location.Havana ? CarTone.Chrome : CarTone.Dark);
            return s;
        }

        private CarShape Wagon()
        {
            var bottom = _r * 0.7f;
            var belt = 0.36f;
            var roof = 0.62f;
            var tub = Profile(bottom, 0.31f, belt, 0.36f, 0.27f, 0.02f, 0.05f);
            var cabin = Cabin(belt, roof, -0.48f, 0.25f, 0.03f, 0.13f);
            // Two pillars cut the long side glass into three nearly equal windows.
            var s = Make("wagon", tub, cabin, roof, Axles(0.09f, 0.08f), pillars: [0.33f, 0.66f], loose: CarLoose.RoofBox);
            Lamps(s, 0.27f, _l * 0.5f, -_l * 0.5f, round: false);
            Bumpers(s, bottom + 0.04f, CarTone.Dark);
            // Roof rails in the trim colour.
            foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                // CabinWidth is read back from the shape because this recipe lets Make choose it.
                // At 0.42 of that width the rails sit just inside the roof's edges, which are at
                // 0.5.
                s.Boxes.Add(new CarBox(new Vector3(side * s.CabinWidth * 0.42f, roof + 0.02f, Z(-0.12f)), new Vector3(0.03f, 0.03f, Z(0.5f)), CarTone.Accent));
            }
            return s;
        }

        /// <summary>The two-stroke classic of the East: a narrow, square little car with a pale roof and thin pillars.</summary>
        private CarShape Trabant(bool hatch)
        {
            var bottom = _r * 0.75f;
            var belt = 0.33f;
            var roof = 0.6f;
            // The hatch has a shorter boot than the sedan (0.14 against 0.2), and the next line
            // moves the cabin's rear foot back to suit. The two are built with one set of heights
            // and trim.
            var tub = Profile(bottom, 0.3f, belt, 0.31f, 0.24f, hatch ? 0.14f : 0.2f, 0.035f);
            var cabin = Cabin(belt, roof, hatch ? -0.34f : -0.3f, 0.22f, 0.07f, 0.08f);
            // Each form has its own variant name, because the key does not otherwise show which
            // one was built. Both widths are shares of the base width, so the cabin is about 91%
            // of the narrowed body instead of the usual 86%. The slab takes the accent colour and
            // raises the height to 0.635.
            var s = Make(hatch ? "trabant" : "trabant-sedan", tub, cabin, roof, Axles(0.1f, 0.09f), tubWidth: _w * 0.94f,
                cabinWidth: _w * 0.86f, roofSlab: 0.035f, roofColor: _accent);
            // The extra 0.003 adds to the 0.004 inside Lamps, so the round lamps stand 0.007 off
            // the nose.
            Lamps(s, 0.25f, _l * 0.5f + 0.003f, -_l * 0.5f, round: true, size: 0.08f);
            Bumpers(s, bottom + 0.04f, CarTone.Chrome, 0.045f);
            // The grille bar between the round lamps.
            s.Boxes.Add(new CarBox(new Vector3(0, 0.23f, _l * 0.5f + 0.004f), new Vector3(s.TubWidth * 0.45f, 0.03f, 0.02f), CarTone.Chrome));
            return s;
        }

        private CarShape TrabantWagon()
        {
            var bottom = _r * 0.75f;
            var belt = 0.33f;
            var roof = 0.6f;
            var tub = Profile(bottom, 0.3f, belt, 0.33f, 0.22f, 0.02f, 0.035f);
            var cabin = Cabin(belt, roof, -0.48f, 0.25f, 0.02f, 0.08f);
            // Same widths and roof slab as the Trabant recipe, so the two look like one family; a
            // longer cabin and a second pillar make it the estate.
            var s = Make("trabant-wagon", tub, cabin, roof, Axles(0.1f, 0.07f), tubWidth: _w * 0.94f, cabinWidth: _w * 0.86f,
                pillars: [0.36f, 0.7f], roofSlab: 0.035f, roofColor: _accent, loose: CarLoose.RoofBox);
            Lamps(s, 0.25f, _l * 0.5f + 0.003f, -_l * 0.5f, round: true, size: 0.08f);
            Bumpers(s, bottom + 0.04f, CarTone.Chrome, 0.045f);
            return s;
        }

        private CarShape Coupe()
        {
            // Low and quick: a long bonnet, a fastback cabin and a spoiler in the trim colour.
            var bottom = _r * 0.6f;
            var belt = 0.3f;
            var roof = 0.5f;
            var tub = Profile(bottom, 0.23f, belt, 0.3f, 0.36f, 0.12f, 0.05f);
            // The large rear slope makes the fastback: the roof only reaches from -0.16 to -0.02
            // of the length, and the rest of the cabin behind it falls away to the boot.
            var cabin = Cabin(belt, roof, -0.38f, 0.14f, 0.22f, 0.16f);
            // The wheel scale enlarges the tyres alone. The floor was worked out from the base
            // radius, so the body stays just as low.
            var s = Make("coupe", tub, cabin, roof, Axles(0.1f, 0.08f), cabinWidth: _w * 0.8f, wheelScale: 1.05f);
            Lamps(s, 0.2f, _l * 0.5f, -_l * 0.5f, round: false, size: 0.08f);
            Bumpers(s, bottom + 0.03f, CarTone.Dark, 0.05f);
            var f = _l * 0.5f;
            s.Boxes.Add(new CarBox(new Vector3(0, belt + 0.06f, -f + 0.05f), new Vector3(s.TubWidth * 0.9f, 0.025f, 0.09f), CarTone.Accent));
            foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                // A strut under the spoiler. It rises from the belt to 0.06 above it, which is the
                // middle of the spoiler's thickness, so the two always overlap. Changing the
                // spoiler's height means changing this box as well.
                s.Boxes.Add(new CarBox(new Vector3(side * s.TubWidth * 0.35f, belt + 0.03f, -f + 0.07f), new Vector3(0.025f, 0.06f, 0.03f), CarTone.Dark));
                // A racing stripe down each flank.
                s.Boxes.Add(new CarBox(new Vector3(side * (s.TubWidth * 0.5f + 0.002f), 0.22f, 0), new Vector3(0.006f, 0.035f, _l * 0.8f), CarTone.Accent));
            }
            return s;
        }

        /// <summary>
        /// Fills the top of a car that has no cabin outline. Call it after Make. The belt and
        /// screen height are real sizes, while front and rear are fractions of the length with
        /// front the larger, since their difference becomes the floor's length.
        /// </summary>
        private void OpenCockpit(CarShape s, float belt, float front, float rear, float screenHeight)
        {
            var w = s.TubWidth;
            // Windscreen frame and glass.
            s.Boxes.Add(new CarBox(new Vector3(0, belt + screenHeight * 0.5f, Z(front)), new Vector3(w * 0.82f, screenHeight, 0.02f), CarTone.Glass));
            s.Boxes.Add(new CarBox(new Vector3(0, belt + screenHeight, Z(front)), new Vector3(w * 0.84f, 0.02f, 0.03f), CarTone.Chrome));
            // The cockpit floor and two seats.
            s.Boxes.Add(new CarBox(new Vector3(0, belt + 0.002f, Z((front + rear) * 0.5f)), new Vector3(w * 0.8f, 0.01f, Z(front - rear)), CarTone.Seat));
            foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                // Places the seats 30% of the way from the back of the cockpit to the screen. For
                // the roadster that is -0.24 + 0.34 * 0.3 = -0.138 of the length.
                var seatZ = Z(rear + (front - rear) * 0.3f);
                s.Boxes.Add(new CarBox(new Vector3(side * w * 0.2f, belt + 0.04f, seatZ), new Vector3(w * 0.3f, 0.07f, 0.16f), CarTone.Seat, 0.01f));
                // The backrest is centred 0.08 behind the cushion's middle, which is the rear edge
                // of a cushion 0.16 deep, so the two parts join.
                s.Boxes.Add(new CarBox(new Vector3(side * w * 0.2f, belt + 0.1f, seatZ - 0.08f), new Vector3(w * 0.3f, 0.16f, 0.05f), CarTone.Seat, 0.01f));
            }
        }

        private CarShape Roadster()
        {
            var bottom = _r * 0.6f;
            var belt = 0.3f;
            var tub = Profile(bottom, 0.24f, belt, 0.29f, 0.4f, 0.26f, 0.05f);
            // The empty outline means no cabin, and glass is switched off with it. The roof height
            // still needs a value, so it is set near the top of the windscreen, and the collision
            // height is the same.
            var s = Make("roadster", tub, [], belt + 0.14f, Axles(0.1f, 0.08f), glass: false, height: belt + 0.14f);
            OpenCockpit(s, belt, 0.1f, -0.24f, 0.12f);
            Lamps(s, 0.21f, _l * 0.5f, -_l * 0.5f, round: true, size: 0.08f);
            Bumpers(s, bottom + 0.03f, CarTone.Dark, 0.05f);
            s.Boxes.Add(new CarBox(new Vector3(0, belt + 0.003f, Z(0.3f)), new Vector3(0.08f, 0.006f, Z(0.35f)), CarTone.Accent));
            return s;
        }

        /// <summary>A fifties convertible: long bonnet and boot, tail fins, chrome all round and whitewall tyres.</summary>
        private CarShape VintageConvertible()
        {
            var bottom = _r * 0.65f;
            var belt = 0.31f;
            var tub = Profile(bottom, 0.27f, belt, 0.3f, 0.36f, 0.3f, 0.06f);
            // The body is 4% wider than the base width, and everything below that reads TubWidth
            // follows. As with the roadster, the roof and collision heights are given by hand
            // because there is no cabin.
            var s = Make("vintage", tub, [], belt + 0.15f, Axles(0.12f, 0.12f), tubWidth: _w * 1.04f, glass: false, whitewalls: true,
                height: belt + 0.15f);
            OpenCockpit(s, belt, 0.12f, -0.22f, 0.12f);
            Lamps(s, 0.23f, _l * 0.5f + 0.004f, -_l * 0.5f, round: true, size: 0.08f);
            Bumpers(s, bottom + 0.05f, CarTone.Chrome, 0.06f);
            var f = _l * 0.5f;
            foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                // Centred 0.03 in from the flank, so a fin 0.04 wide ends 0.01 inside the body's
                // side.
                var x = side * (s.TubWidth * 0.5f - 0.03f);
                // Tail fins rising at the back, each with a red lamp.
                s.Boxes.Add(new CarBox(new Vector3(x, belt + 0.04f, -f + Z(0.12f)), new Vector3(0.04f, 0.08f, Z(0.22f)), CarTone.Paint, 0.01f));
                // A second pair of rear lamps, higher than the pair Lamps has already added.
                s.Boxes.Add(new CarBox(new Vector3(x, belt + 0.06f, -f - 0.002f), new Vector3(0.035f, 0.05f, 0.02f), CarTone.Taillight));
                // The two-tone side flash and a chrome spear.
                s.Boxes.Add(new CarBox(new Vector3(side * (s.TubWidth * 0.5f + 0.002f), 0.2f, 0), new Vector3(0.006f, 0.07f, _l * 0.7f), CarTone.Accent));
                // Stands 0.002 further out than the colour flash, so it shows where it crosses the
                // flash's upper edge: the flash ends at 0.235 and the spear begins at 0.234.
                s.Boxes.Add(new CarBox(new Vector3(side * (s.TubWidth * 0.5f + 0.004f), 0.24f, 0), new Vector3(0.006f, 0.012f, _l * 0.74f), CarTone.Chrome));
            }
            s.Boxes.Add(new CarBox(new Vector3(0, 0.19f, f + 0.01f), new Vector3(s.TubWidth * 0.5f, 0.05f, 0.02f), CarTone.Chrome));
            return s;
        }

        private CarShape Muscle()
        {
            var bottom = _r * 0.6f;
            var belt = 0.32f;
            var roof = 0.53f;
            var tub = Profile(bottom, 0.28f, belt, 0.31f, 0.4f, 0.2f, 0.03f);
            var cabin = Cabin(belt, roof, -0.22f, 0.18f, 0.14f, 0.12f);
            // The body is made wider and the cabin narrower, both from the base width, which
            // leaves broad shoulders beside the glass. The wider tyres apply only at the back.
            var s = Make("muscle", tub, cabin, roof, Axles(0.1f, 0.1f), tubWidth: _w * 1.05f, cabinWidth: _w * 0.82f,
                rearWheelWidth: 1.35f, wheelScale: 1.05f);
            Lamps(s, 0.23f, _l * 0.5f, -_l * 0.5f, round: true, size: 0.075f);
            Bumpers(s, bottom + 0.04f, CarTone.Chrome, 0.05f);
            var f = _l * 0.5f;
            // A bonnet scoop and twin stripes over the bonnet, the roof and the boot.
            s.Boxes.Add(new CarBox(new Vector3(0, belt + 0.005f, f - Z(0.2f)), new Vector3(s.TubWidth * 0.3f, 0.05f, Z(0.16f)), CarTone.Dark, 0.01f));
            foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                // Stripe centres at a tenth of the body's width. With a body 0.798 wide they lie
                // at 0.08 on either side, leaving about 0.11 between the two stripes.
                var x = side * s.TubWidth * 0.1f;
                // The stripes are made of three separate flat pieces because roof, bonnet and boot
                // lie at different heights. Each piece is 0.006 thick, so change its y along with
                // the surface it belongs to.
                s.Boxes.Add(new CarBox(new Vector3(x, roof + 0.003f, Z(0.0f)), new Vector3(0.05f, 0.006f, Z(0.14f)), CarTone.Accent));
                s.Boxes.Add(new CarBox(new Vector3(x, 0.3f, f - Z(0.05f)), new Vector3(0.05f, 0.006f, Z(0.08f)), CarTone.Accent));
                s.Boxes.Add(new CarBox(new Vector3(x, belt + 0.003f, -f + Z(0.11f)), new Vector3(0.05f, 0.006f, Z(0.16f)), CarTone.Accent));
            }
            return s;
        }

        private CarShape Suv()
        {
            var bottom = _r * 0.95f;
            var belt = 0.45f;
            var roof = 0.76f;
            var tub = Profile(bottom, 0.42f, belt, 0.45f, 0.22f, 0.02f, 0.05f);
            var cabin = Cabin(belt, roof, -0.48f, 0.22f, 0.02f, 0.1f);
            // The given height counts the roof rack, whose top is 0.04 above the roof. The default
            // would have stopped at the roof itself.
            var s = Make("suv", tub, cabin, roof, Axles(0.07f, 0.07f), tubWidth: _w * 1.04f, pillars: [0.38f, 0.72f], wheelScale: 1.2f,
                loose: CarLoose.SpareWheel, height: roof + 0.05f);
            Lamps(s, 0.37f, _l * 0.5f, -_l * 0.5f, round: false);
            Bumpers(s, bottom + 0.04f, CarTone.Dark, 0.09f);
            // A roof rack in the trim colour.
            s.Boxes.Add(new CarBox(new Vector3(0, roof + 0.03f, Z(-0.1f)), new Vector3(s.CabinWidth * 0.85f, 0.02f, Z(0.5f)), CarTone.Accent));
            foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                // The rails stand on the roof and end 0.03 above it, 0.01 inside the rack, which
                // starts at 0.02 above, so the rack is seen to rest on them.
                s.Boxes.Add(new CarBox(new Vector3(side * s.CabinWidth * 0.42f, roof + 0.015f, Z(-0.1f)), new Vector3(0.025f, 0.03f, Z(0.5f)), CarTone.Dark));
                // Wheel-arch guards.
                s.Boxes.Add(new CarBox(new Vector3(side * (s.TubWidth * 0.5f + 0.005f), bottom + 0.06f, 0), new Vector3(0.01f, 0.08f, _l * 0.96f), CarTone.Dark));
            }
            return s;
        }

        private CarShape Pickup()
        {
            var bottom = _r * 0.9f;
            var belt = 0.42f;
            var roof = 0.72f;
            var f = _l * 0.5f;
            var tub = Profile(bottom, 0.38f, belt, 0.42f, 0.24f, 0.02f, 0.05f);
            // The cabin covers only the front part of the car, from -0.06 of the length. The bed
            // starts at -0.07, just behind it, so move both if you move either.
            var cabin = Cabin(belt, roof, -0.06f, 0.24f, 0.02f, 0.09f);
            var s = Make("pickup", tub, cabin, roof, Axles(0.08f, 0.08f), wheelScale: 1.12f, loose: CarLoose.Crate);
            Lamps(s, 0.34f, f, -f, round: false);
            Bumpers(s, bottom + 0.04f, CarTone.Chrome, 0.07f);
            // The open bed behind the cab: dark floor, walls in the paint.
            var bedFront = Z(-0.07f);
            // The tail is at -f, so the bed's length is its front edge plus f, and its middle is
            // the average of the two ends. At length 1.3 the front is -0.091, the length 0.559 and
            // the middle -0.3705.
            var bedLength = bedFront + f;
            var bedZ = (bedFront - f) * 0.5f;
            // Lies just above the body's top, which is solid: the bed gets its depth from the
            // walls standing on the belt and not from a hollow.
            s.Boxes.Add(new CarBox(new Vector3(0, belt + 0.004f, bedZ), new Vector3(s.TubWidth * 0.86f, 0.01f, bedLength - 0.06f), CarTone.Dark));
            foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                // Moved in by half its thickness so that its outer face is level with the body's
                // flank.
                s.Boxes.Add(new CarBox(new Vector3(side * (s.TubWidth * 0.5f - 0.025f), belt + 0.06f, bedZ), new Vector3(0.05f, 0.12f, bedLength), CarTone.Paint));
            }
            s.Boxes.Add(new CarBox(new Vector3(0, belt + 0.06f, -f + 0.025f), new Vector3(s.TubWidth, 0.12f, 0.05f), CarTone.Paint));
            s.Boxes.Add(new CarBox(new Vector3(0, belt + 0.085f, -f + 0.002f), new Vector3(s.TubWidth * 0.5f, 0.035f, 0.01f), CarTone.Accent));
            return s;
        }

        private CarShape Van()
        {
            // One tall box with a short sloping nose; only the front doors have windows.
            var bottom = _r * 0.8f;
            var belt = 0.4f;
            var roof = 0.84f;
            var tub = Profile(bottom, 0.36f, belt, 0.4f, 0.12f, 0.01f, 0.05f);
            // With a rear slope of 0 the back is upright, and the foot nearly reaches the tail at
            // -0.5.
            var cabin = Cabin(belt, roof, -0.495f, 0.38f, 0.0f, 0.12f);
            var s = Make("van", tub, cabin, roof, Axles(0.06f, 0.06f), tubWidth: _w * 1.04f, cabinWidth: _w * 1.0f, pillars: [0.72f]);
            Lamps(s, 0.32f, _l * 0.5f, -_l * 0.5f, round: false);
            Bumpers(s, bottom + 0.04f, CarTone.Dark, 0.08f);
            // Panel sides in the paint over the rear windows, a trim stripe, the sliding-door rail.
            foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                var x = side * (s.CabinWidth * 0.5f + 0.004f);
                // An opaque sheet laid on the outside of the cabin's glass from -0.47 to 0.27 of
                // the length, so only the glass ahead of it stays in view. It is placed by
                // CabinWidth, because the cabin is narrower than the body here; the stripe below
                // the belt uses TubWidth.
                s.Boxes.Add(new CarBox(new Vector3(x, (belt + roof) * 0.5f - 0.01f, Z(-0.1f)), new Vector3(0.008f, roof - belt - 0.08f, Z(0.74f)), CarTone.Paint));
                s.Boxes.Add(new CarBox(new Vector3(side * (s.TubWidth * 0.5f + 0.003f), belt - 0.04f, 0), new Vector3(0.006f, 0.05f, _l * 0.92f), CarTone.Accent));
                // The further 0.004 brings the rail 0.003 out past the panel; at the panel's own x
                // it would be buried in it.
                s.Boxes.Add(new CarBox(new Vector3(x + side * 0.004f, belt + 0.03f, Z(0.02f)), new Vector3(0.006f, 0.012f, Z(0.3f)), CarTone.Dark));
            }
            return s;
        }

        /// <summary>A round-nosed camper bus, two-tone: the trim colour above the belt, a big V on the front.</summary>
        private CarShape Minibus()
        {
            var bottom = _r * 0.8f;
            var belt = 0.42f;
            var roof = 0.86f;
            var f = _l * 0.5f;
            var tub = Profile(bottom, 0.4f, belt, 0.42f, 0.02f, 0.01f, 0.08f);
            Vector2[] cabin =
            [
                new(Z(-0.495f), belt - 0.01f),
                new(Z(0.49f), belt - 0.01f),
                new(Z(0.46f), roof - 0.1f),
                new(Z(0.38f), roof),
                new(Z(-0.42f), roof),
                new(Z(-0.49f), roof - 0.12f),
            ];
            // Four evenly spaced pillars make five windows on each side. The slab counts towards
            // the default height, which becomes 0.89.
            var s = Make("minibus", tub, cabin, roof, Axles(0.05f, 0.05f), tubWidth: _w * 1.02f, cabinWidth: _w * 0.98f,
                pillars: [0.22f, 0.42f, 0.62f, 0.82f], roofColor: _accent, roofSlab: 0.03f);
            Lamps(s, 0.3f, f + 0.003f, -f, round: true, size: 0.08f);
            Bumpers(s, bottom + 0.04f, CarTone.Chrome, 0.05f);
            // The V on the nose and the round badge.
            foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                var q = new CarBox(new Vector3(side * 0.09f, belt - 0.03f, f + 0.004f), new Vector3(0.2f, 0.05f, 0.01f), CarTone.Accent);
                s.Boxes.Add(q);
            }
            s.Discs.Add(new CarDisc(new Vector3(0, 0.3f, f + 0.006f), 0.045f, 1f, CarTone.Chrome));
            return s;
        }

        private CarShape YellowCab()
        {
            // Comes back with lamps and chrome bumpers already added, so only the band is left to
            // do here.
            var s = SedanBase("cab", 0.35f, 0.6f, CarLoose.RoofSign);
            var f = _l * 0.5f;
            // The chequered band along each side.
            foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                for (var i = 0; i < 8; i++)
                {
                    // Eight tile centres have seven gaps between them, hence the 7. At length 1.3
                    // they run from -0.39 to 0.39 in steps of 0.111, evenly about the middle.
                    var z = -f * 0.6f + i * (_l * 0.6f / 7f);
                    // Odd tiles are 0.03 higher, exactly one tile height, so the two rows touch
                    // without overlapping. A tile is an eighth of the band long while the step is
                    // a seventh, which leaves a small gap between neighbours.
                    s.Boxes.Add(new CarBox(new Vector3(side * (s.TubWidth * 0.5f + 0.003f), 0.27f + (i % 2) * 0.03f, z), new Vector3(0.006f, 0.03f, _l * 0.6f / 8f), CarTone.Accent));
                }
            }
            return s;
        }

        /// <summary>
        /// The common body of the yellow cab and the Tokyo taxi; callers choose the belt, roof and
        /// loose part, then add their own trim. It has no argument for a roof slab or roof colour,
        /// so a model that needs those must call Make itself.
        /// </summary>
        private CarShape SedanBase(string variant, float belt, float roof, CarLoose loose)
        {
            var bottom = _r * 0.7f;
            var tub = Profile(bottom, 0.3f, belt, 0.33f, 0.28f, 0.2f, 0.05f);
            var cabin = Cabin(belt, roof, -0.28f, 0.22f, 0.1f, 0.12f);
            var s = Make(variant, tub, cabin, roof, Axles(0.1f, 0.1f), loose: loose);
            Lamps(s, 0.26f, _l * 0.5f, -_l * 0.5f, round: false);
            Bumpers(s, bottom + 0.04f, CarTone.Chrome);
            return s;
        }

        /// <summary>The London cab: tall and rounded, black, a big upright cabin and the orange roof lamp.</summary>
        private CarShape BlackCab()
        {
            var bottom = _r * 0.75f;
            var belt = 0.38f;
            var roof = 0.74f;
            var f = _l * 0.5f;
            var tub = Profile(bottom, 0.32f, belt, 0.34f, 0.26f, 0.1f, 0.09f);
            // Six points again, for rounded roof corners: the front one drops 0.03 over 0.06 of
            // the length and the rear one 0.06 over the same distance.
            Vector2[] cabin =
            [
                new(Z(-0.4f), belt - 0.01f),
                new(Z(0.24f), belt - 0.01f),
                new(Z(0.14f), roof - 0.03f),
                new(Z(0.08f), roof),
                new(Z(-0.33f), roof),
                new(Z(-0.39f), roof - 0.06f),
            ];
            var s = Make("blackcab", tub, cabin, roof, Axles(0.1f, 0.1f), pillars: [0.45f], loose: CarLoose.RoofSign);
            Lamps(s, 0.28f, f + 0.003f, -f, round: true, size: 0.085f);
            Bumpers(s, bottom + 0.04f, CarTone.Chrome, 0.05f);
            s.Boxes.Add(new CarBox(new Vector3(0, 0.26f, f + 0.005f), new Vector3(s.TubWidth * 0.35f, 0.09f, 0.015f), CarTone.Chrome));
            return s;
        }

        /// <summary>The Tokyo taxi: a square, upright sedan with mirrors out on the wings and a lamp on the roof.</summary>
        private CarShape TokyoTaxi()
        {
            // A belt and roof slightly higher than the yellow cab's give the more upright look;
            // the outline fractions are the same.
            var s = SedanBase("tokyotaxi", 0.36f, 0.64f, CarLoose.RoofSign);
            var f = _l * 0.5f;
            foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                s.Boxes.Add(new CarBox(new Vector3(side * (s.TubWidth * 0.5f - 0.03f), 0.4f, f - Z(0.1f)), new Vector3(0.025f, 0.05f, 0.025f), CarTone.Dark));
                s.Boxes.Add(new CarBox(new Vector3(side * (s.TubWidth * 0.5f + 0.003f), 0.3f, 0), new Vector3(0.006f, 0.06f, _l * 0.9f), CarTone.Accent));
            }
            return s;
        }

        /// <summary>The Hong Kong taxi: red below, a pale roof above, and the roof sign.</summary>
        private CarShape HongKongTaxi()
        {
            var bottom = _r * 0.7f;
            var belt = 0.35f;
            var roof = 0.61f;
            var tub = Profile(bottom, 0.3f, belt, 0.33f, 0.28f, 0.2f, 0.05f);
            var cabin = Cabin(belt, roof, -0.28f, 0.22f, 0.1f, 0.12f);
            // Calls Make directly to get the slab. The roof colour is fixed here, so the car's
            // accent has no effect on it, and the slab brings the height to 0.64.
            var s = Make("hktaxi", tub, cabin, roof, Axles(0.1f, 0.1f), roofSlab: 0.03f, roofColor: new Color(0.92f, 0.92f, 0.9f), loose: CarLoose.RoofSign);
            Lamps(s, 0.26f, _l * 0.5f, -_l * 0.5f, round: false);
            Bumpers(s, bottom + 0.04f, CarTone.Chrome);
            return s;
        }

        private CarShape Truck()
        {
            // A cab-over lorry with a tall box behind it.
            var bottom = _r * 0.85f;
            var f = _l * 0.5f;
            var belt = 0.45f;
            var cabRoof = 0.82f;
            var tub = Profile(bottom, 0.42f, belt, 0.42f, 0.02f, 0.02f, 0.04f);
            var cabin = Cabin(belt, cabRoof, 0.2f, 0.495f, 0.0f, 0.05f);
            // RoofY is set near the top of the cargo box instead of the cab's roof, so things
            // placed by it clear the load. The height equals the box's top, 0.96.
            var s = Make("truck", tub, cabin, cabRoof + 0.12f, Axles(0.04f, 0.08f), tubWidth: _w * 1.05f, cabinWidth: _w * 1.0f, pillars: [],
                wheelScale: 1.15f, height: cabRoof + 0.14f);
            Lamps(s, 0.34f, f, -f, round: false);
            Bumpers(s, bottom + 0.04f, CarTone.Dark, 0.09f);
            // 0.02 of the length behind the cab's rear foot at 0.2, which leaves a gap between cab
            // and box.
            var boxFront = Z(0.18f);
            // From the box's front to 0.01 short of the tail. At length 1.3 that is 0.234 + 0.65 -
            // 0.01 = 0.874, so the box ends at -0.64.
            var boxLength = boxFront + f - 0.01f;
            // Stands on the belt and rises to 0.14 above the cab's roof. The load takes the trim
            // colour, and the stripe on its sides takes the paint.
            s.Boxes.Add(new CarBox(new Vector3(0, (belt + cabRoof + 0.14f) * 0.5f, boxFront - boxLength * 0.5f), new Vector3(s.TubWidth, cabRoof + 0.14f - belt, boxLength), CarTone.Accent, 0.02f));
            foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                s.Boxes.Add(new CarBox(new Vector3(side * (s.TubWidth * 0.5f + 0.004f), belt + 0.12f, boxFront - boxLength * 0.5f), new Vector3(0.008f, 0.06f, boxLength * 0.9f), CarTone.Paint));
            }
            return s;
        }

        private CarShape Limousine()
        {
            var bottom = _r * 0.65f;
            var belt = 0.34f;
            var roof = 0.58f;
            var tub = Profile(bottom, 0.29f, belt, 0.32f, 0.24f, 0.16f, 0.04f);
            var cabin = Cabin(belt, roof, -0.32f, 0.24f, 0.07f, 0.09f);
            // Three pillars make four windows a side, and the thin slab carries the accent colour
            // and lifts the height to 0.6.
            var s = Make("limousine", tub, cabin, roof, Axles(0.09f, 0.09f), pillars: [0.3f, 0.55f, 0.78f], roofSlab: 0.02f, roofColor: _accent);
            Lamps(s, 0.25f, _l * 0.5f, -_l * 0.5f, round: false);
            Bumpers(s, bottom + 0.04f, CarTone.Chrome, 0.05f);
            s.Boxes.Add(new CarBox(new Vector3(0, 0.24f, _l * 0.5f + 0.005f), new Vector3(s.TubWidth * 0.4f, 0.07f, 0.015f), CarTone.Chrome));
            s.Boxes.Add(new CarBox(new Vector3(0, 0.31f, _l * 0.5f - 0.02f), new Vector3(0.02f, 0.04f, 0.02f), CarTone.Chrome));
            return s;
        }

        /// <summary>The Bangkok tuk-tuk: one wheel in front under a narrow cowl, a bench under a canopy, two wheels behind.</summary>
        private CarShape TukTuk()
        {
            var bottom = _r * 0.8f;
            var f = _l * 0.5f;
            // A local width, because the cowl, benches and canopy are all measured from it. It is
            // passed to Make too, so it equals TubWidth.
            var w = _w * 0.92f;
            var tub = Profile(bottom, 0.26f, 0.26f, 0.3f, 0.02f, 0.02f, 0.04f);
            var canopy = 0.74f;
            // No cabin outline is given, so the canopy height serves as RoofY. The height adds
            // 0.03, enough for the upper half of the canopy's thickness, which is 0.0175.
            var s = Make("tuktuk", tub, [], canopy, Axles(0.04f, 0.12f), tubWidth: w, glass: false, singleFront: true, height: canopy + 0.03f);
            // The cowl and handlebar up front, the bench and the canopy on posts.
            s.Boxes.Add(new CarBox(new Vector3(0, 0.4f, f - Z(0.12f)), new Vector3(w * 0.4f, 0.28f, Z(0.2f)), CarTone.Paint, 0.03f));
            s.Boxes.Add(new CarBox(new Vector3(0, 0.56f, f - Z(0.16f)), new Vector3(w * 0.46f, 0.15f, 0.015f), CarTone.Glass));
            s.Boxes.Add(new CarBox(new Vector3(0, 0.3f, -Z(0.12f)), new Vector3(w * 0.9f, 0.12f, Z(0.28f)), CarTone.Seat, 0.02f));
            s.Boxes.Add(new CarBox(new Vector3(0, 0.42f, -Z(0.25f)), new Vector3(w * 0.9f, 0.22f, 0.05f), CarTone.Seat, 0.02f));
            s.Boxes.Add(new CarBox(new Vector3(0, canopy, -Z(0.1f)), new Vector3(w * 0.98f, 0.035f, Z(0.7f)), CarTone.Accent, 0.015f));
            foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                // Reaches from the body's top at 0.26 to the middle of the canopy at 0.74. The
                // front and rear posts, at 0.22 and -0.4 of the length, both stand under the
                // canopy, which covers -0.45 to 0.25.
                s.Boxes.Add(new CarBox(new Vector3(side * w * 0.45f, (canopy + 0.26f) * 0.5f, Z(0.22f)), new Vector3(0.025f, canopy - 0.26f, 0.025f), CarTone.Chrome));
                s.Boxes.Add(new CarBox(new Vector3(side * w * 0.45f, (canopy + 0.26f) * 0.5f, -f + Z(0.1f)), new Vector3(0.025f, canopy - 0.26f, 0.025f), CarTone.Chrome));
                // The canopy's scalloped fringe.
                s.Boxes.Add(new CarBox(new Vector3(side * w * 0.49f, canopy - 0.035f, -Z(0.1f)), new Vector3(0.01f, 0.04f, Z(0.7f)), CarTone.Paint));
                s.Boxes.Add(new CarBox(new Vector3(side * w * 0.12f, 0.56f, f - Z(0.1f)), new Vector3(w * 0.2f, 0.02f, 0.02f), CarTone.Chrome));
            }
            s.Discs.Add(new CarDisc(new Vector3(0, 0.4f, f + 0.004f), 0.06f, 1f, CarTone.Headlight));
            Lamps(s, 0.2f, f - Z(0.3f), -f, round: true, size: 0.05f);
            return s;
        }

        private CarShape DuneBuggy()
        {
            // An open tub on big tyres with a roll cage.
            var bottom = _r * 1.0f;
            var belt = 0.36f;
            var f = _l * 0.5f;
            var tub = Profile(bottom, 0.3f, belt, 0.34f, 0.3f, 0.12f, 0.07f);
            var cage = 0.72f;
            // The cage serves as the roof, and the height adds 0.02 to take in its top bar. The
            // tyres are 30% larger than the base radius, while the floor and axles stay where the
            // base radius puts them.
            var s = Make("buggy", tub, [], cage, Axles(0.04f, 0.04f), tubWidth: _w * 0.9f, glass: false, wheelScale: 1.3f, height: cage + 0.02f);
            OpenCockpit(s, belt, 0.12f, -0.26f, 0.1f);
            foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                var x = side * s.TubWidth * 0.38f;
                s.Boxes.Add(new CarBox(new Vector3(x, (cage + belt) * 0.5f, -Z(0.26f)), new Vector3(0.03f, cage - belt, 0.03f), CarTone.Accent));
                // Centred at -0.08 with a length of 0.36, so it runs from the rear posts at -0.26
                // to the front ones at 0.1. Moving either pair means working out both numbers
                // again.
                s.Boxes.Add(new CarBox(new Vector3(x, cage - 0.01f, -Z(0.08f)), new Vector3(0.03f, 0.03f, Z(0.36f)), CarTone.Accent));
                s.Boxes.Add(new CarBox(new Vector3(x, (cage + belt) * 0.5f - 0.03f, Z(0.1f)), new Vector3(0.03f, cage - belt - 0.06f, 0.03f), CarTone.Accent));
            }
            // Joins the tops of the two rear posts, which stand at 38% of the body's width on each
            // side.
            s.Boxes.Add(new CarBox(new Vector3(0, cage, -Z(0.26f)), new Vector3(s.TubWidth * 0.79f, 0.03f, 0.03f), CarTone.Accent));
            Lamps(s, 0.3f, f, -f, round: true, size: 0.07f);
            return s;
        }

        private CarShape Police()
        {
            var bottom = _r * 0.7f;
            var belt = 0.35f;
            var roof = 0.6f;
            var tub = Profile(bottom, 0.3f, belt, 0.33f, 0.28f, 0.2f, 0.05f);
            var cabin = Cabin(belt, roof, -0.28f, 0.22f, 0.1f, 0.12f);
            // The light bar adds 0.09 to the default height, so the collision box is 0.69 high
            // instead of 0.6.
            var s = Make("police", tub, cabin, roof, Axles(0.1f, 0.1f), lightBar: true);
            Lamps(s, 0.26f, _l * 0.5f, -_l * 0.5f, round: false);
            Bumpers(s, bottom + 0.04f, CarTone.Dark, 0.08f);
            // White doors on the dark body, and the push bar on the nose.
            foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                // The height and centre are worked out so that the panel starts 0.05 above the
                // floor and ends 0.01 below the belt at any length. At length 1.3 the floor is
                // 0.1295, and the panel goes from about 0.18 to 0.34.
                s.Boxes.Add(new CarBox(new Vector3(side * (s.TubWidth * 0.5f + 0.003f), (bottom + belt) * 0.5f + 0.02f, Z(-0.03f)), new Vector3(0.006f, belt - bottom - 0.06f, Z(0.4f)), CarTone.Accent));
            }
            // Its front is 0.0525 ahead of the nose, slightly further than the bumper's 0.045, so
            // it stays visible in front of it.
            s.Boxes.Add(new CarBox(new Vector3(0, 0.2f, _l * 0.5f + 0.04f), new Vector3(s.TubWidth * 0.6f, 0.12f, 0.025f), CarTone.Dark));
            return s;
        }
    }
}
