using System.Globalization;
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Scenes;
using Kerbside.Engine.UI;
using Kerbside.Game.Core;
using Kerbside.Game.Dev;
using Kerbside.Game.Services;
using Kerbside.Game.Widgets;

namespace Kerbside.Game.Ui;

/// <summary>
/// The hidden version panel: a run of taps on the main menu's version line opens it, with the build's details,
/// the settings version and the frame rate of the last run; a switch on it shows a frame-rate read-out.
/// It also measures each run's frame rate (from the start tap until the run ends).
/// </summary>
public sealed class SecretMenu : Component
{
    public static readonly ScreenDeclaration Declaration = new("SecretMenu")
    {
        Showcases = [new("secret", ShowcaseOpen)],
    };

    public static int settingsVersion { get => Held.settingsVersion; set => Held.settingsVersion = value; }
    public static float lastRunFps { get => Held.lastRunFps; set => Held.lastRunFps = value; }
    public static int criticalFPSCount { get => Held.criticalFPSCount; set => Held.criticalFPSCount = value; }
    public static float frameCount { get => Held.frameCount; set => Held.frameCount = value; }
    public static float time { get => Held.time; set => Held.time = value; }
    public static bool inRun { get => Held.inRun; set => Held.inRun = value; }

    /// <summary>The read-out; not stored, so every launch starts with it hidden.</summary>
    public static bool fpsCounterEnabled { get => Held.fpsCounterEnabled; set => Held.fpsCounterEnabled = value; }

    public UiText? versionText;

    /// <summary>Taps counted so far.</summary>
    public int clickCount;

    /// <summary>The taps that guard the panel: it opens on tap <c>clicksNeeded</c> + 2.</summary>
    public int clicksNeeded = 5;

    public GameObject? secretMenu;

    public VersionInfo versionInfo = VersionInfo.Current;

    /// <summary>A frame rate below this counts as a critical frame.</summary>
    public float criticalFpsTreshold = 30f;

    public UiText? fpsCount;

    public GameObject? fpsObject;

    /// <summary>The smoothed real frame time.</summary>
    public float deltaTime;

    private float _sinceReadout;

    /// <summary>The frame rate the read-out shows (1 ÷ the smoothed frame time).</summary>
    public float FrameRate => deltaTime > 0f ? 1f / deltaTime : 0f;

    protected override void Awake()
    {
        fpsObject?.SetActive(fpsCounterEnabled);
        secretMenu?.SetActive(false);
    }

    /// <summary>The hidden version control: the panel opens once the taps pass <see cref="clicksNeeded"/> + 1, and each later tap refreshes it.</summary>
    public void SecretButtonClick()
    {
        if (clickCount <= clicksNeeded)
        {
            clickCount++;
            return;
        }
        secretMenu?.SetActive(true);
        if (versionText is not null)
        {
            versionText.Text = VersionText();
        }
    }

    public string VersionText() => string.Create(
        CultureInfo.InvariantCulture,
        $"Version: {versionInfo.buildCount}\nDate: {versionInfo.buildDate} {versionInfo.buildTime}\nDevice: {versionInfo.buildDevice}\nBuild number: {versionInfo.buildCount}\nSettings version: {settingsVersion}\nLast run fps: {lastRunFps:0.00}\nLast run critical fps: {criticalFPSCount}");

    public void ToggleFpsCounter()
    {
        fpsCounterEnabled = !fpsCounterEnabled;
        fpsObject?.SetActive(fpsCounterEnabled);
    }

    public static void StartFpsCount()
    {
        inRun = true;
        lastRunFps = 0;
        criticalFPSCount = 0;
        frameCount = 0;
        time = 0;
    }

    public static void StopFpsCount()
    {
        inRun = false;
        lastRunFps = time > 0f ? frameCount / time : 0f;
    }

    protected override void Update()
    {
        var real = App.LastRealFrameSeconds;
        deltaTime += (real - deltaTime) * 0.1f;
        // a run is measured from its start until it ends
        var running = GameLogic.GAME_STATE == GameState.InGame;
        if (running && !inRun)
        {
            StartFpsCount();
        }
        else if (!running && inRun)
        {
            StopFpsCount();
        }
        if (inRun)
        {
            frameCount += 1f;
            time += Time.DeltaTime;
            if (FrameRate < criticalFpsTreshold)
            {
                criticalFPSCount++;
            }
        }
        // a few read-outs a second: legible, and no new text every frame
        _sinceReadout += Time.UnscaledDeltaTime;
        if (fpsCount is not null && fpsObject is { ActiveSelf: true } && _sinceReadout >= 0.25f)
        {
            _sinceReadout = 0f;
            fpsCount.Text = string.Create(CultureInfo.InvariantCulture, $"{FrameRate:0.0} FPS  {App.Renderer.LastDrawCalls} draws");
        }
    }

    /// <summary>Builds the panel and the read-out over the interface and wires the version line to it.</summary>
    internal static SecretMenu Build(UiRect root, UiButton versionButton)
    {
        var holder = UiKit.Node(root, Declaration.Name);
        var menu = holder.GameObject.AddComponent<SecretMenu>();
        var fps = UiKit.Image(holder, "Fps", new Color(0f, 0f, 0f, 0.6f), 16f);
        fps.Rect.Place(UiAnchor.BottomLeft, new Vector2(20f, 70f), new Vector2(470f, 64f));
        var fpsText = UiKit.Label(fps.Rect, "Text", "", 40f, new Color(0.6f, 1f, 0.6f), UiTextAlign.MiddleLeft, 2f);
        fpsText.Rect.Stretch(16f, 4f, 12f, 4f);
        menu.fpsObject = fps.GameObject;
        menu.fpsCount = fpsText;
        fps.GameObject.SetActive(fpsCounterEnabled);

        var panel = UiKit.Card(holder, "Panel", new Vector2(900f, 720f), Vector2.Zero);
        var text = UiKit.Label(panel, "VersionText", "", 44f, UiKit.Cream, UiTextAlign.UpperLeft, 2f);
        text.WordWrap = true;
        text.Rect.Stretch(50f, 220f, 50f, 50f);
        menu.versionText = text;
        var toggle = UiKit.Button(panel, "FpsToggle", "FPS", UiKit.Blue, UiKit.BlueDark, new Vector2(340f, 130f), Vector2.Zero, menu.ToggleFpsCounter, null, 56f);
        toggle.Rect.Place(UiAnchor.BottomLeft, new Vector2(60f, 50f), new Vector2(340f, 130f));
        var close = UiKit.Button(panel, "Close", BraskKit.getLocalizedString("close"), UiKit.Red, UiKit.RedDark, new Vector2(340f, 130f), Vector2.Zero, () => panel.GameObject.SetActive(false), UiIconKind.Cross, 56f);
        close.Rect.Place(UiAnchor.BottomRight, new Vector2(-60f, 50f), new Vector2(340f, 130f));
        menu.secretMenu = panel.GameObject;
        panel.GameObject.SetActive(false);
        versionButton.OnClick += menu.SecretButtonClick;
        return menu;
    }

    // Opened the way the player opens it, by a run of taps, with its frame counter on.
    private static void ShowcaseOpen(ScreenShowcase s)
    {
        if (s.Scene.FindIncludingInactive(Declaration.Name)?.GetComponent<SecretMenu>() is { } secret)
        {
            secret.clickCount = secret.clicksNeeded + 1;
            secret.SecretButtonClick();
            secret.ToggleFpsCounter();
        }
    }

    private static SessionState Held => GameSession.Get<SessionState>();

    /// <summary>What SecretMenu keeps for the current game session; each session starts it afresh.</summary>
    private sealed class SessionState
    {
        internal int settingsVersion = 1;
        internal float lastRunFps;
        internal int criticalFPSCount;
        internal float frameCount;
        internal float time;
        internal bool inRun;
        internal bool fpsCounterEnabled;
    }
}
