/*
 * Runs street props, chunks, road cracks and construction sites in a real game or a StreetRig and
 * checks what happens when they are hit, broken or reused. The hit tests drive the player's car
 * into a prop made by PropArt, while others call Break, Kill and Create directly to follow an
 * object through its pool. Score and knock-down counters are static in Var, so tests compare them
 * with values read beforehand. World changes such as falling, removal or a moved collider show
 * after the game has been stepped.
 */
using System.Numerics;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.Scenes;
using Kerbside.Game.Core;
using Kerbside.Game.Street;

namespace Kerbside.Tests.Game;

public sealed class WorldPropsTests
{
    /// <summary>A run on level 2 with the car at its run speed and a prop of <paramref name="kind"/> right in its path.</summary>
    private static (GameTestHost Game, Prop Prop) PropAhead(string kind)
    {
        // The caller takes over this host and has to dispose it.
        var game = new GameTestHost(level: 2);
        Var.tutorialComplete = true;
        game.Step(3);
        game.Logic.StartGame();
        game.Step(2);
        var car = The.player!;
        var env = The.world!.currentEnvironment!;
        var holder = new GameObject(game.Host.App.Scenes.Current, "holder");
        // The car drives towards positive z, so 4 units ahead puts the prop in its lane and a hit
        // follows within a few steps.
        var prop = PropArt.Create(kind, holder.Transform, car.Transform.Position + new Vector3(0, 0, 4f), false, env)!;
        return (game, prop);
    }

    [Theory]
    [InlineData("lamp", KnockOverObjectType.Lamp)]
    [InlineData("hydrant", KnockOverObjectType.Hydrant)]
    [InlineData("bin", KnockOverObjectType.Trash)]
    [InlineData("cone", KnockOverObjectType.Cone)]
    [InlineData("piano", KnockOverObjectType.Piano)]
    public void A_knocked_over_prop_counts_for_the_missions_and_pays_once(string kind, KnockOverObjectType type)
    {
        var (game, prop) = PropAhead(kind);
        using var _ = game;
        Assert.Equal(type, prop.objectType);
        // The counters are static, so the test looks at how far they rise and not at their totals.
        var before = (Var.objectsKnockedDown, Var.lampsKnockedDown, Var.hydrantsKnockedDown, Var.trashKnockedDown, Var.conesKnockedDown);
        var score = Var.score;
        Assert.True(game.RunUntil(() => prop.broken, 120));
        // The car goes on through the falling prop for 30 more steps, which would expose a second
        // count or payment.
        game.Step(30);
        Assert.Equal(before.objectsKnockedDown + 1, Var.objectsKnockedDown);
        // One of the four special counters rises at most; a piano has none and raises just the
        // total.
        Assert.Equal(before.lampsKnockedDown + (type == KnockOverObjectType.Lamp ? 1 : 0), Var.lampsKnockedDown);
        Assert.Equal(before.hydrantsKnockedDown + (type == KnockOverObjectType.Hydrant ? 1 : 0), Var.hydrantsKnockedDown);
        Assert.Equal(before.trashKnockedDown + (type == KnockOverObjectType.Trash ? 1 : 0), Var.trashKnockedDown);
        Assert.Equal(before.conesKnockedDown + (type == KnockOverObjectType.Cone ? 1 : 0), Var.conesKnockedDown);
        // The car's model carries no prop ability: the bonus is 2, paid on the first hit only.
        Assert.Equal(score + Var.DEFAULT_PROP_HIT_SCORE, Var.score);
        // It falls: a free body, no longer part of any batch.
        Assert.NotNull(prop.body);
        Assert.False(prop.body!.IsKinematic);
        Assert.All(prop.GameObject.GetComponentsInChildren<MeshRenderer>(), r => Assert.False(r.Static));
    }

    [Fact]
    public void Every_street_piece_stands_on_a_soft_round_shadow_as_wide_as_its_foot()
    {
        using var game = new GameTestHost(level: 2);
        game.Step(2);
        var env = The.world!.currentEnvironment!;
        var holder = new GameObject(game.Host.App.Scenes.Current, "holder");
        foreach (var kind in PropArt.Kinds)
        {
            var prop = PropArt.Create(kind, holder.Transform, new Vector3(3f, StreetLayout.PavementTop, 40f), false, env)!;
            Assert.True(prop.GameObject.GetComponentsInChildren<MeshRenderer>().Any(r => r.Mesh is { VertexCount: > 0 }), $"{kind} draws nothing");
            var shadow = prop.GetComponent<BlobShadow>();
            Assert.True(shadow is not null, $"{kind} has no shadow");
            var frame = new RenderFrame();
            // Called by hand on an empty frame, so exactly one shadow must come from this prop and
            // nothing else can add to the list.
            shadow!.Contribute(frame, game.Host.App);
            var (centre, radius, alpha) = Assert.Single(frame.Shadows);
            // The foot is the longer half side of the collision box, scaled like the model of that
            // kind; a radius below it would let the prop stick out of its shadow.
            var foot = MathF.Max(prop.boxHalfSize.X, prop.boxHalfSize.Z) * PropArt.ScaleOf(kind);
            Assert.True(radius >= foot, $"{kind}'s shadow ({radius:0.00}) is narrower than its foot ({foot:0.00})");
            Assert.Equal(StreetLayout.PavementTop, centre.Y, 3);
            Assert.InRange(alpha, 0.15f, 0.5f);
        }
    }

    [Fact]
    public void Props_that_break_each_other_break_once()
    {
        using var game = new GameTestHost(level: 2);
        Var.tutorialComplete = true;
        game.Logic.StartGame();
        var holder = new GameObject(game.Host.App.Scenes.Current, "holder");
        var env = The.world!.currentEnvironment!;
        // Both stand about 500 units down the street, out of the car's reach, so nothing but the
        // calls below breaks them.
        var a = PropArt.Create("bin", holder.Transform, new Vector3(3, 0, 500), false, env)!;
        var b = PropArt.Create("bin", holder.Transform, new Vector3(3, 0, 501), false, env)!;
        // The two lists form a loop: breaking the first breaks the second, which turns back to the
        // first. Unless a prop counts as broken before it passes the break on, this would never
        // end.
        a.breakAdditionalProps.Add(b);
        b.breakAdditionalProps.Add(a);
        var before = Var.objectsKnockedDown;
        a.Break();
        a.Break();
        b.Break();
        Assert.True(a.broken && b.broken);
        // Three calls and the loop between the props still add just one count per prop.
        Assert.Equal(before + 2, Var.objectsKnockedDown);
    }

    [Fact]
    public void A_knocked_over_prop_stands_again_when_its_chunk_comes_back()
    {
        using var game = new GameTestHost(level: 2);
        var world = The.world!;
        // Buildings are props as well but are skipped here, since the test needs a piece that can
        // be knocked over.
        var chunk = world.worldChunks.First(c => c.GameObject.GetComponentsInChildren<Prop>().Any(p => p is not Building));
        var prop = chunk.GameObject.GetComponentsInChildren<Prop>().First(p => p is not Building);
        // The local position is kept, because the chunk itself may be placed elsewhere when it
        // returns.
        var stand = prop.Transform.LocalPosition;
        prop.Break();
        game.Step(60);
        Assert.NotEqual(stand, prop.Transform.LocalPosition);
        // Kill followed by Create is the way through the pool. The same prop object comes back, so
        // its broken flag, position and body all have to be reset, and it must be listed as active
        // again.
        chunk.Kill();
        chunk.Create();
        Assert.False(prop.broken);
        Assert.Equal(stand, prop.Transform.LocalPosition);
        // A body left free would let the prop fall over again without being hit.
        Assert.True(prop.body is null || prop.body.IsKinematic);
        Assert.Contains(prop, world.activeProps);
    }

    /// <summary>
    /// The two rows sit on either side of the limit, which lies between 19.5 and 20.5 units behind
    /// the camera.
    /// </summary>
    [Theory]
    [InlineData(20.5f, true)]
    [InlineData(19.5f, false)]
    public void A_loose_object_far_enough_behind_the_camera_is_removed(float behind, bool removed)
    {
        using var game = new GameTestHost(level: 2);
        game.Step(2);
        var camera = The.camera!;
        var loose = new GameObject(game.Host.App.Scenes.Current, "loose");
        var generated = loose.AddComponent<GeneratedObject>();
        // The object lives through one step at its starting place before it is moved behind the
        // camera.
        game.Step();
        loose.Transform.Position = new Vector3(3, 0, camera.Transform.Position.Z - behind);
        game.Step();
        Assert.Equal(removed, loose.IsDestroyed);
        // Removal must also clear the world's list, or it would keep pointing at a destroyed
        // object.
        Assert.Equal(!removed, The.world!.generatedObjects.Contains(generated));
    }

    [Fact]
    public void Every_crack_box_gets_five_to_nine_cracks_in_the_allowed_sizes()
    {
        var sizes = new List<float>();
        var counts = new HashSet<int>();
        // One seed gives too few boxes to judge the spread, so sizes and counts are gathered over
        // twelve.
        for (var seed = 1; seed <= 12; seed++)
        {
            using var rig = new StreetRig(seed, configure: (w, _) => w.defaultRoadPiece = new RoadPieceTemplate
            {
                name = "road",
                crackMinSize = 0.8f,
                crackMaxSize = 1.5f,
                crackVolumes = [new CrackVolume(new Vector3(0, 0, 2), new Vector3(4, 0, 3)), new CrackVolume(new Vector3(0, 0, 7), new Vector3(4, 0, 3))],
                build = piece => RoadArt.Build(piece, "street", null),
            });
            foreach (var piece in rig.World.defaultRoadPiecePool)
            {
                var cracks = piece.GameObject.GetComponentsInChildren<MeshRenderer>(true).Where(r => r.Name == "Crack").ToList();
                // The boxes are 3 deep around z 2 and z 7, so they cover 0.5 to 3.5 and 5.5 to
                // 8.5; 4.5 lies in the gap and separates their cracks.
                var front = cracks.Count(c => c.Transform.LocalPosition.Z < 4.5f);
                var back = cracks.Count - front;
                Assert.InRange(front, 5, 9);
                Assert.InRange(back, 5, 9);
                counts.Add(front);
                sizes.AddRange(cracks.Select(c => c.Transform.LocalScale.X));
                // A box 4 wide around x 0 allows −2 to 2.
                Assert.All(cracks, c => Assert.InRange(c.Transform.LocalPosition.X, -2f, 2f));
            }
        }
        Assert.All(sizes, s => Assert.InRange(s, 0.8f, 1.5f));
        // Five counts are possible, 5 to 9, and at least four of them must turn up among the front
        // boxes.
        Assert.True(counts.Count >= 4, "the count should vary between boxes");
    }

    [Fact]
    public void A_chunk_without_decorations_gets_none_and_one_with_them_keeps_the_one_it_drew()
    {
        using var rig = new StreetRig(configure: (w, env) =>
        {
            env.baseChunks = [new ChunkTemplate { name = "bare" }, new ChunkTemplate { name = "decorated", decorations = [new DecorationTemplate { name = "d1" }, new DecorationTemplate { name = "d2" }] }];
        });
        var pool = rig.World.baseChunkPool;
        Assert.All(pool.Where(c => c.template!.name == "bare"), c => Assert.Null(c.decoration));
        var decorated = pool.Where(c => c.template!.name == "decorated").ToList();
        Assert.All(decorated, c => Assert.NotNull(c.decoration));
        // Both decorations must occur somewhere in the pool, which shows that chunks draw their
        // own and do not share one choice.
        Assert.Contains(decorated, c => c.decoration!.Name == "d1");
        Assert.Contains(decorated, c => c.decoration!.Name == "d2");
        var picked = decorated[0].decoration;
        // The decoration is drawn once per pooled chunk; coming back must not draw again or build
        // another.
        decorated[0].Kill();
        decorated[0].Create();
        Assert.Same(picked, decorated[0].decoration);
        // Passes when there is no left background at all as well as when it is switched off.
        Assert.False(decorated[0].leftBackground?.ActiveSelf ?? false);
    }

    [Fact]
    public void A_construction_site_marks_its_pit_for_the_wheels()
    {
        using var game = new GameTestHost(level: 6);
        var world = The.world!;
        var site = world.illegalParkingSpotPool.First(c => c.type == IllegalParkingType.Construction);
        // The pooled site has not been placed yet and may be inactive, so the search includes
        // inactive children.
        var pit = site.GetComponentInChildren<DeathPit>(includeInactive: true);
        Assert.NotNull(pit);
        site.Create(new Vector3(Var.roadWidth, 0, 600f), System.Numerics.Quaternion.Identity);
        // the physics world takes up the moved site on its next step
        game.Step();
        var physics = game.Host.App.Scenes.Current.GetModule<PhysicsWorld>();
        // The ray starts 3 above the site and points straight down, looking at the trigger layers.
        Assert.True(physics.Raycast(new Vector3(Var.roadWidth, 3f, 600f), -Vector3.UnitY, 10f, world.triggerLayers, out var hit));
        // The collider that was hit may sit on a child, so the pit is looked for up through its
        // parents.
        Assert.NotNull(hit.Collider.GetComponentInParent<DeathPit>());
    }
}
