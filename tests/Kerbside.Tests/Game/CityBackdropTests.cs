using System.Numerics;
using Kerbside.Engine.Rendering;
using Kerbside.Game.Core;
using Kerbside.Game.Street;

namespace Kerbside.Tests.Game;

/// <summary>The skyline at the end of the street, as the follow camera sees it in each city.</summary>
public sealed class CityBackdropTests
{
    /// <summary>A portrait and a landscape window: the view's height is the same angle in both.</summary>
    private static readonly float[] Aspects = [720f / 1280f, 1280f / 720f];

    [Theory]
    [InlineData(1, "london")]
    [InlineData(2, "newyork")]
    [InlineData(3, "tokyo")]
    [InlineData(4, "cairo")]
    [InlineData(5, "hongkong")]
    [InlineData(6, "sydney")]
    [InlineData(7, "havana")]
    [InlineData(8, "berlin")]
    [InlineData(9, "bangkok")]
    public void Each_city_shows_its_landmark_beyond_the_street_between_its_end_and_the_top_of_the_window(int level, string city)
    {
        using var game = new GameTestHost(level: level);
        game.Step(30);
        var world = The.world!;
        Assert.Equal(city, world.currentEnvironment!.levelCode);
        var backdrop = world.Backdrop!;
        var renderer = backdrop.GetComponent<MeshRenderer>()!;
        Assert.True(renderer.Enabled);
        var mesh = renderer.Mesh!;
        var camera = The.camera!.cam!;
        var origin = backdrop.Transform.Position;
        var cameraZ = camera.Transform.Position.Z;

        // the street is never built as far as the skyline
        Assert.True(origin.Z > world.nextChunkSpawnPosition, $"the skyline at {origin.Z:0.0} stands on the street, which reaches {world.nextChunkSpawnPosition:0.0}");
        Assert.True(origin.Z > cameraZ + BackdropPlacement.StreetEndFar);

        foreach (var aspect in Aspects)
        {
            float Up(Vector3 p) => camera.WorldToViewportPoint(p, aspect).Y;
            // the street's far edge at its nearest: what lies lower in the view is hidden behind the street
            var streetEnd = Up(new Vector3(0f, 0f, cameraZ + BackdropPlacement.StreetEndNear));
            var highest = float.MinValue;
            var landmark = float.MinValue;
            var foot = float.MaxValue;
            foreach (var v in mesh.Vertices)
            {
                var y = Up(origin + v);
                highest = MathF.Max(highest, y);
                foot = MathF.Min(foot, y);
                if (MathF.Abs(v.X) < BackdropArt.OpenHalfWidth)
                {
                    landmark = MathF.Max(landmark, y);
                }
            }
            Assert.True(highest < 1f, $"{city}: the skyline's top ({highest:0.000}) is cut by the window's top edge");
            Assert.True(foot < streetEnd, $"{city}: the skyline's foot ({foot:0.000}) shows under it, above the street's end ({streetEnd:0.000})");
            // a landmark rises far above the low blocks (a fifth of the band in the middle) into the band the camera sees
            Assert.True(landmark > streetEnd + 0.6f * (1f - streetEnd), $"{city}: nothing in the open middle rises far into the band ({landmark:0.000}, street end {streetEnd:0.000})");
        }
    }
}
