using Kerbside.Engine.Rendering;
using Kerbside.Engine.Scenes;

namespace Kerbside.Game.Street;

/// <summary>Adds the street to the game scene: the resource registry and the road generator with the game's locations.</summary>
public static class StreetScene
{
    public static World Build(Scene scene, Camera? camera, DirectionalLight? sun)
    {
        new GameObject(scene, "Resources").AddComponent<ResourceManager>();
        var world = new World { sceneCamera = camera, sunLight = sun };
        LocationCatalogue.Current.ApplyTo(world);
        return new GameObject(scene, "World").AddComponent(world);
    }
}
