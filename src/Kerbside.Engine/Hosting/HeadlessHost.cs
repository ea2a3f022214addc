using Kerbside.Engine.Input;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.UI;

namespace Kerbside.Engine.Hosting;

/// <summary>
/// Runs the engine on a manual clock with no window, no sound and scripted input: the host of
/// tests, benchmarks and `--headless` runs. It never looks at the wall clock.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    /// <param name="audio">A sound device to play on (a test's that records what it is asked); none plays silently.</param>
    /// <param name="text">How text is measured; none takes the estimate of <see cref="ApproximateTextMeasurer"/>.</param>
    public HeadlessHost(EngineOptions? options = null, TestPlatform? platform = null, Audio.IAudioDevice? audio = null, ITextMeasurer? text = null)
    {
        Platform = platform ?? new TestPlatform();
        var o = options ?? new EngineOptions();
        App = new App(
            new EngineOptions
            {
                DataFolder = o.DataFolder,
                Files = o.Files,
                Seed = o.Seed,
                SynchronousLoading = true,
                CatchHandlerExceptions = o.CatchHandlerExceptions,
            },
            Renderer,
            audio,
            Platform,
            text);
        App.Input.Source = Input;
    }

    public App App { get; }

    public ScriptedInput Input { get; } = new();

    public NullRenderer Renderer { get; } = new();

    public TestPlatform Platform { get; }

    /// <summary>Runs frames; each one is also "drawn" so that render collection is exercised.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            App.Step();
            App.Render();
        }
    }

    /// <summary>Runs frames until the condition holds; false when it did not within the limit.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 6000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }
            Step();
        }
        return condition();
    }

    /// <summary>Runs frames for that many seconds of real (unscaled) time.</summary>
    public void RunSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / Timing.Clock.FixedStep - 1e-4f));

    public void Dispose() => App.Dispose();
}
