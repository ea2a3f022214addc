using Kerbside.Engine.Rendering;
using Kerbside.Engine.Scenes;
using Kerbside.Game.Core;

namespace Kerbside.Game.Effects;

/// <summary>The camera the effects measure "behind the camera" against.</summary>
internal static class EffectCamera
{
    /// <summary>The game camera of the scene when there is one, else the scene's main camera, else none.</summary>
    public static Transform? Find(Scene scene)
    {
        // The game camera is registered, which spares a walk over the scene's objects every frame.
        if (The.camera is { } game && !game.IsDestroyed && game.Scene == scene && game.GameObject.ActiveInHierarchy)
        {
            return game.Transform;
        }
        return Camera.MainOf(scene)?.Transform;
    }
}
