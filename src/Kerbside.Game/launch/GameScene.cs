using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.Scenes;
using Kerbside.Game.Core;
using Kerbside.Game.Driving;
using Kerbside.Game.Sound;
using Kerbside.Game.Street;
using Kerbside.Game.Ui;

namespace Kerbside.Game.Launch;

/// <summary>Builds the game scene "Main": one instance of every singleton the game needs.</summary>
public static class GameScene
{
    public static void Build(Scene scene)
    {
        // a catalogue whose reading or checks failed on the loading screen's worker fails here, naming the fault
        GameContent.EnsureLoaded();
        var cam = new GameObject(scene, "Main Camera");
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        camera.ClearColor = new Color(0.55f, 0.78f, 0.96f);
        camera.FogColor = new Color(0.72f, 0.85f, 0.96f);
        camera.FogStart = 45f;
        camera.FogEnd = 140f;
        cam.Transform.SetPositionAndRotation(new Vector3(0, 7.5f, -9f), CameraTuning.Current.Rotation);
        cam.AddComponent<GameCamera>();

        // The music player carries on through reloads; a track already playing is not restarted.
        new GameObject(scene, "Music").AddComponent(new SceneMusic { track = SoundBank.Shared.music });

        var sun = new GameObject(scene, "Directional Light");
        var light = sun.AddComponent<DirectionalLight>();
        sun.Transform.Rotation = Mathf.Euler(52f, -35f, 0f);

        StreetScene.Build(scene, camera, light);

        var logic = new GameObject(scene, "GameLogic");
        var gameLogic = new GameLogic
        {
            playerCarTemplate = CarTemplates.CreatePlayerCar,
            policeCarTemplate = CarTemplates.CreatePoliceCar,
        };
        logic.AddComponent(gameLogic);

        // after the controller: the interface's first screen depends on the state it prepared
        GameUiLayout.Build(scene);
    }
}
