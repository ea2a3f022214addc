using System.Collections;
using System.Numerics;
using Kerbside.Engine.Animation;
using Kerbside.Engine.Core;
using Kerbside.Engine.Scenes;
using Kerbside.Engine.UI;
using Kerbside.Game.Core;
using Kerbside.Game.Widgets;

namespace Kerbside.Game.Collection;

/// <summary>
/// One car of the lucky wheel's lanes: it drives along its lane on real time at the wheel's speed,
/// leaves when it has crossed the lanes, and when chosen swings into the middle and turns about.
/// </summary>
public sealed class UIVehicle : Component
{
    /// <summary>The wheel whose lanes it drives; it reads the lanes' speed multiplier and size there.</summary>
    public LuckyWheel? wheel;

    /// <summary>Easing of the swing into the middle.</summary>
    public AnimationCurve parkingCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);

    /// <summary>The car model shown.</summary>
    public VehicleSkin? skin;

    /// <summary>Canvas units per second along its lane.</summary>
    public float speed = 800f;

    /// <summary>Degrees about the view axis: 0 drives up, 180 drives down.</summary>
    public float rotation;

    public bool parking;

    // a car picked only for its looks never touches the gameplay draws
    private static Rng LookRng => Held.LookRng;

    private UiRect? _rect;

    public UiRect Rect => _rect ??= GetComponent<UiRect>()!;

    /// <summary>How far above the lanes the player looks down on the cars, in degrees (90 straight down).</summary>
    public const float ViewElevation = 58f;

    private global::Kerbside.Game.Widgets.CarModelView? _view;
    private float _angle;

    /// <summary>The 3D model driving in the lane (none before <see cref="GenerateSkin"/>).</summary>
    public global::Kerbside.Game.Widgets.CarModelView? View => _view;

    /// <summary>
    /// Where the car's nose points, in degrees counter-clockwise from up: the model turns about its
    /// own up axis under the player's fixed view, so a car that turns shows its sides.
    /// </summary>
    public float Angle
    {
        get => _angle;
        set
        {
            _angle = value;
            if (_view is not null)
            {
                _view.heading = value;
            }
            else
            {
                Rect.Rotation = value;
            }
        }
    }

    /// <summary>Shows the car (a random player car when none is given) as a small 3D model driving up its lane, a rarer car on a glow of its rarity.</summary>
    public void GenerateSkin(VehicleSkin? targetSkin)
    {
        var all = CarCatalogue.Current.playerCars;
        skin = targetSkin ?? all[LookRng.Range(0, all.Length)];
        foreach (var child in Transform.Children.ToList())
        {
            child.GameObject.Destroy();
        }
        var size = Rect.SizeDelta;
        if (skin.rarity != CarRarity.Common)
        {
            // the rarer cars stand out on a glow of their rarity
            var glow = UiKit.Image(Rect, "Glow", UiKit.RarityColor(skin.rarity).WithAlpha(0.45f));
            glow.Shape = UiShape.Circle;
            glow.Rect.Place(UiAnchor.Center, Vector2.Zero, new Vector2(size.Y * 0.95f));
        }
        _view = global::Kerbside.Game.Widgets.CarModelView.Create(Rect, "Model");
        _view.ShowFromAbove(skin, size.Y, ViewElevation);
        Rect.Rotation = 0f;
        Angle = _angle;
    }

    protected override void LateUpdate()
    {
        var dt = Time.UnscaledDeltaTime;
        if (parking && speed > 0f)
        {
            speed = MathF.Max(0f, speed - 2f * (wheel?.carSpeed ?? 800f) * dt);
        }
        var mult = wheel?.carSpeedMult ?? 1f;
        var r = rotation * Mathf.Deg2Rad;
        var direction = new Vector2(-MathF.Sin(r), MathF.Cos(r));
        var rect = Rect;
        rect.AnchoredPosition += direction * (speed * mult * dt);
        if (parking || wheel is null)
        {
            return;
        }
        var hy = wheel.carWheelHolder.Size.Y * 0.5f + rect.SizeDelta.Y;
        var p = rect.AnchoredPosition;
        if ((p.X < 0f && p.Y > hy) || (p.X > 0f && p.Y < -hy))
        {
            GameObject.Destroy();
        }
    }

    /// <summary>Swings into the middle of the lanes and turns about, once.</summary>
    public void Park()
    {
        if (parking)
        {
            return;
        }
        parking = true;
        StartSequence(ParkSequence());
    }

    private IEnumerator ParkSequence()
    {
        var rect = Rect;
        var x = rect.AnchoredPosition.X;
        var angle = Angle;
        var t = 0f;
        while (t < 1f)
        {
            t = MathF.Min(1f, t + 2f * Time.UnscaledDeltaTime);
            var a = parkingCurve.Evaluate(t);
            rect.AnchoredPosition = rect.AnchoredPosition with { X = Mathf.Lerp(x, 0f, a) };
            Angle = Mathf.Lerp(angle, angle - 180f, a);
            yield return null;
        }
    }

    protected override void OnDestroy()
    {
        wheel?.cars.Remove(this);
    }

    private static SessionState Held => GameSession.Get<SessionState>();

    /// <summary>What UIVehicle keeps for the current game session; each session starts it afresh.</summary>
    private sealed class SessionState
    {
        internal Rng LookRng = new(17);
    }
}
