using System.Numerics;
using Kerbside.Engine.Scenes;

namespace Kerbside.Game.Effects;

/// <summary>
/// An effect as the resource registry holds it: a name and the code that builds one instance of its
/// objects. A template keeps no state, so one template serves every scene; the instances belong to the
/// scene they are made in.
/// </summary>
public sealed class EffectTemplate
{
    private readonly Func<Scene, GameObject> _build;

    public EffectTemplate(string name, Func<Scene, GameObject> build, Quaternion? rotation = null)
    {
        ArgumentNullException.ThrowIfNull(build);
        Name = name;
        _build = build;
        Rotation = rotation ?? Quaternion.Identity;
    }

    public string Name { get; }

    /// <summary>How the template's root is turned; effects placed "as authored" keep it.</summary>
    public Quaternion Rotation { get; }

    /// <summary>
    /// A new instance (not pooled) at a world position and rotation; with a parent it is attached to it
    /// where it stands.
    /// </summary>
    public GameObject Instantiate(Scene scene, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var o = Build(scene);
        o.Transform.SetPositionAndRotation(position, rotation);
        if (parent is not null)
        {
            o.Transform.SetParent(parent, keepWorld: true);
        }
        return o;
    }

    /// <summary>A new instance (not pooled) at a world position, turned as the template is (<see cref="Rotation"/>).</summary>
    public GameObject Instantiate(Scene scene, Vector3 position) => Instantiate(scene, position, Rotation);

    /// <summary>A new instance's component of type <typeparamref name="T"/> (the effect component of its root).</summary>
    public T Instantiate<T>(Scene scene, Vector3 position, Quaternion rotation, Transform? parent = null)
        where T : class =>
        Instantiate(scene, position, rotation, parent).GetComponent<T>()
            ?? throw new InvalidOperationException($"the '{Name}' effect has no {typeof(T).Name}");

    /// <summary>The instance's root at the world origin, turned as the template is, shown.</summary>
    internal GameObject Build(Scene scene)
    {
        var o = _build(scene);
        o.Transform.Rotation = Rotation;
        return o;
    }

    public override string ToString() => Name;
}
