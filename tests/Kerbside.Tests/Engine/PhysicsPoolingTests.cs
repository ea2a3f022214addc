using System.Numerics;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Scenes;

namespace Kerbside.Tests.Engine;

/// <summary>
/// Pooled street objects are hidden and shown again all the time, each time somewhere else and often
/// with another size. The world keeps their bodies and shapes meanwhile; what it hands back must be
/// exactly the object as it stands now.
/// </summary>
public sealed class PhysicsPoolingTests
{
    [Theory]
    [InlineData("static collider")]
    [InlineData("kinematic body")]
    [InlineData("dynamic body")]
    public void Shown_again_an_object_is_found_only_where_and_as_large_as_it_is_now(string kind)
    {
        using var host = PhysicsRig.NewHost();
        var collider = kind == "static collider"
            ? PhysicsRig.StaticBox("item", Vector3.Zero, Vector3.One)
            : PhysicsRig.Box("item", Vector3.Zero, kinematic: kind == "kinematic body").GameObject.GetComponent<BoxCollider>()!;
        if (collider.GameObject.GetComponent<Rigidbody>() is { } body)
        {
            body.UseGravity = false;
        }
        host.Step();
        Assert.Equal(1, Found(Vector3.Zero));

        collider.GameObject.SetActive(false);
        host.Step();
        Assert.Equal(0, Found(Vector3.Zero));

        collider.Transform.Position = new Vector3(10f, 0f, 0f);
        collider.Size = new Vector3(3f);
        collider.GameObject.SetActive(true);
        host.Step();
        Assert.Equal(0, Found(Vector3.Zero));
        // 1.2 from its centre: inside the new 3-unit box, outside the old 1-unit one.
        Assert.Equal(1, Found(new Vector3(11.2f, 0f, 0f)));
        Assert.True(collider.IsInWorld);
    }

    [Fact]
    public void A_hidden_floor_holds_nothing_up_and_a_body_that_takes_its_place_starts_afresh()
    {
        using var host = PhysicsRig.NewHost();
        var trapdoor = PhysicsRig.StaticBox("trapdoor", new Vector3(0f, -0.5f, 0f), new Vector3(4f, 1f, 4f));
        var mover = PhysicsRig.Box("mover", new Vector3(20f, 3f, 0f), kinematic: true);
        for (var i = 0; i < 5; i++)
        {
            mover.Transform.Position += new Vector3(0f, 0f, 0.2f);
            host.Step();
        }
        // Both leave; what they leave behind must neither block nor carry their motion over.
        trapdoor.GameObject.SetActive(false);
        mover.GameObject.SetActive(false);
        host.Step();

        PhysicsRig.Floor("floor").Transform.Position = new Vector3(0f, -10.5f, 0f);
        var crate = PhysicsRig.Box("crate", new Vector3(0f, 1f, 0f), size: 0.5f);
        var ball = PhysicsRig.Box("ball", new Vector3(3f, -9f, 0f), size: 0.5f);
        host.Step(240);

        // The crate fell through where the trapdoor was and came to rest on the floor below, like the ball.
        Assert.InRange(crate.Transform.Position.Y, -9.77f, -9.73f);
        Assert.InRange(ball.Transform.Position.Y, -9.77f, -9.73f);
        Assert.InRange(crate.Transform.Position.X, -0.05f, 0.05f);
        Assert.InRange(crate.Transform.Position.Z, -0.05f, 0.05f);
        Assert.True(crate.Velocity.Length() < 0.05f, $"the crate still moves at {crate.Velocity}");
    }

    private static int Found(Vector3 at) => PhysicsRig.World.OverlapBox(at, new Vector3(0.05f), Quaternion.Identity, []);
}
