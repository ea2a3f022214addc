using System.Collections;
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Scenes;
using Kerbside.Engine.Tweening;
using Kerbside.Engine.UI;
using Kerbside.Game.Core;
using Kerbside.Game.Dev;
using Kerbside.Game.Services;
using Kerbside.Game.Sound;
using Kerbside.Game.Widgets;

namespace Kerbside.Game.Ui;

/// <summary>
/// The loading screen of the launch: its bar fills while the publisher SDK starts (the first 85 %) and the
/// game scene loads in the background (the rest), then it fades out and lets the game scene in.
/// The bar moves at least a little every frame and neither wait lasts for ever: an SDK that never reports
/// full start-up, or a scene that never finishes loading, is given up on after a time limit.
/// <para>
/// The bar never runs ahead of what has loaded, and it does not hold the game back once everything has: from
/// the moment the SDK, the scene and the sounds the menu needs are all there, it covers what is left of it at
/// the speed of the whole bar in <see cref="CatchUpSeconds"/>, so a fast machine sees a quick fill rather than
/// a bar that crawls on after the loading is done.
/// </para>
/// </summary>
public sealed class LoadingUI : Component
{
    /// <summary>The "--screen" entry that holds the loading screen, its bar still, for the picture (before the game scene).</summary>
    public const string ShowcaseName = "loading";

    public static readonly ScreenDeclaration Declaration = new("LoadingUI")
    {
        Showcases = [new(ShowcaseName, null)],
    };

    /// <summary>The share of the bar that waits for the SDK.</summary>
    public const float SdkShare = 0.85f;

    /// <summary>The smallest step of the bar per frame (a frame time of 0 must not stall it).</summary>
    public const float MinStep = 1f / 120f;

    /// <summary>Once everything is loaded, the bar moves at the speed of the whole bar in this many real seconds.</summary>
    public const float CatchUpSeconds = 0.15f;

    /// <summary>Real seconds the bar waits for the SDK before it goes on without it.</summary>
    public float sdkTimeLimit = 8f;

    /// <summary>Real seconds the bar waits for the game scene before it lets it in whenever it is ready.</summary>
    public float sceneTimeLimit = 20f;

    /// <summary>The loading screen was shown in this launch.</summary>
    public static bool loadingScreenShown { get => Held.loadingScreenShown; set => Held.loadingScreenShown = value; }

    /// <summary>The panel, with its transparency.</summary>
    public CanvasGroup? loadingScreen;

    /// <summary>The bar's fill inside its frame.</summary>
    public UiRect? loadingBar;

    /// <summary>How far the SDK's start-up has come, 0 to 1 (tests stand in for the SDK here).</summary>
    public Func<float> sdkProgress = static () => BraskKit.initializedProgress;

    /// <summary>What else the game needs before it comes in: the sounds, synthesised in the background at launch.</summary>
    /// <summary>What must be ready before the game scene is let in; the launch adds its catalogues to the sounds.</summary>
    public Func<bool> assetsReady = static () => SoundBank.IsReady;

    /// <summary>The scene let in at the end.</summary>
    public string sceneName = GameLogic.MainScene;

    /// <summary>The screen stays up part-filled (put on show for a screenshot).</summary>
    public bool holdForShowcase;

    /// <summary>Where the bar stops while the screen is on show for a screenshot.</summary>
    public const float ShowcaseProgress = 0.62f;

    /// <summary>On show for a screenshot, with the bar standing still where it stops.</summary>
    public bool HeldForShowcase => holdForShowcase && Progress >= ShowcaseProgress;

    /// <summary>The share of the bar filled, 0 to 1.</summary>
    public float Progress { get; private set; }

    /// <summary>The SDK did not finish within its time limit.</summary>
    public bool SdkTimedOut { get; private set; }

    /// <summary>The scene did not load within its time limit.</summary>
    public bool SceneTimedOut { get; private set; }

    private SceneLoadOperation? _load;

    protected override void Start() => ShowLoadingScreen();

    /// <summary>Shows the panel and runs the bar through the SDK's start-up and the scene's load.</summary>
    public void ShowLoadingScreen()
    {
        loadingScreenShown = true;
        GameObject.SetActive(true);
        StartSequence(LoadingSequence());
    }

    private IEnumerator LoadingSequence()
    {
        if (loadingScreen is not null)
        {
            loadingScreen.Alpha = 1f;
        }
        var t = 0f;
        var step = MathF.Max(Time.UnscaledDeltaTime, MinStep);
        var waited = 0f;
        while (t < SdkShare || holdForShowcase)
        {
            if (holdForShowcase)
            {
                // on show for a screenshot: the bar stops part-way and the game never comes
                t = MathF.Min(t + step, ShowcaseProgress);
                SetBar(t);
                yield return null;
                continue;
            }
            var sdk = Math.Clamp(sdkProgress(), 0f, 1f);
            if (waited >= sdkTimeLimit && !SdkTimedOut)
            {
                SdkTimedOut = true;
                Log.Warning($"the publisher SDK did not finish starting within {sdkTimeLimit:0.#} s; the game goes on without waiting for it");
            }
            // the bar never runs ahead of the SDK, unless the SDK has been given up on
            var cap = SdkTimedOut ? SdkShare : sdk * SdkShare;
            t = MathF.Min(t + (sdk >= 1f && assetsReady() ? CatchUp(step) : step), cap);
            SetBar(t);
            waited += Time.UnscaledDeltaTime;
            yield return null;
        }
        _load = App.Scenes.LoadAsync(sceneName);
        _load.AllowActivation = false;
        waited = 0f;
        while (_load.Progress < 0.9f || !assetsReady())
        {
            if (waited >= sceneTimeLimit)
            {
                SceneTimedOut = true;
                Log.Warning($"the game scene did not load within {sceneTimeLimit:0.#} s; it is let in as soon as it is ready");
                break;
            }
            t = MathF.Min(t + step, SdkShare + (1f - SdkShare) * _load.Progress / 0.9f);
            SetBar(t);
            waited += Time.UnscaledDeltaTime;
            yield return null;
        }
        // everything is there: the rest of the bar fills quickly rather than at the loading pace
        while (t < 1f && !SceneTimedOut)
        {
            t = MathF.Min(t + CatchUp(step), 1f);
            SetBar(t);
            yield return null;
        }
        SetBar(1f);
        Log.Info("the loading bar is full");
        yield return null;
        var s = 0f;
        while (s < 1f)
        {
            s += Time.UnscaledDeltaTime / 0.2f;
            if (loadingScreen is not null)
            {
                loadingScreen.Alpha = Math.Clamp(1f - s, 0f, 1f);
            }
            yield return null;
        }
        yield return null;
        _load.AllowActivation = true;
    }

    /// <summary>The bar's step in a frame once everything is loaded: never slower than its loading pace.</summary>
    private float CatchUp(float step) => MathF.Max(step, Time.UnscaledDeltaTime / CatchUpSeconds);

    private void SetBar(float t)
    {
        Progress = Math.Clamp(t, 0f, 1f);
        if (loadingBar?.ParentRect is { } frame)
        {
            // the fill's right edge moves across its frame
            loadingBar.OffsetMax = loadingBar.OffsetMax with { X = -(1f - Progress) * frame.Size.X };
        }
    }

    /// <summary>Builds the loading scene's screen: the logo, a car, the bar and its label, on a canvas of its own.</summary>
    public static LoadingUI Build(Scene scene)
    {
        var rootObject = new GameObject(scene, Declaration.Name);
        var canvas = rootObject.AddComponent<Canvas>();
        canvas.ReferenceResolution = GameUiLayout.Reference;
        var root = canvas.Rect;
        var panel = UiKit.Node(root, "LoadingScreen");
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        var sky = UiKit.Image(panel, "Background", new Color(0.2f, 0.32f, 0.66f));
        sky.Shape = UiShape.VerticalGradient;
        sky.BottomColor = new Color(0.08f, 0.1f, 0.26f);
        sky.Rect.Stretch();
        var logo = UiKit.Label(panel, "Logo", "KERBSIDE", 180f, UiKit.Gold, outline: 14f);
        logo.Rect.Place(UiAnchor.Center, new Vector2(0f, 330f), new Vector2(1040f, 220f));
        var car = UiKit.Icon(panel, "Car", UiIconKind.Car, UiKit.Red, new Vector2(300f), new Vector2(0f, 20f));
        car.Rect.TweenAnchorPosY(45f, 0.35f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetUpdate(true);
        var frame = UiKit.Image(panel, "BarFrame", new Color(0.03f, 0.05f, 0.14f, 0.8f), 40f);
        frame.Rect.Place(UiAnchor.Center, new Vector2(0f, -260f), new Vector2(760f, 80f));
        var clip = UiRect.Create("BarClip", frame.Rect).Stretch(10f, 10f, 10f, 10f);
        clip.ClipsChildren = true;
        var fill = UiKit.Image(clip, "Bar", UiKit.Gold, 30f);
        fill.Shape = UiShape.VerticalGradient;
        fill.BottomColor = UiKit.Orange;
        fill.Rect.Stretch();
        var label = UiKit.Label(panel, "Label", BraskKit.getLocalizedString("loading"), 56f);
        label.Rect.Place(UiAnchor.Center, new Vector2(0f, -370f), new Vector2(760f, 80f));
        var ui = rootObject.AddComponent<LoadingUI>();
        ui.loadingScreen = group;
        ui.holdForShowcase = ScreenShowcase.Requested == ShowcaseName;
        ui.loadingBar = fill.Rect;
        ui.SetBar(0f);
        return ui;
    }

    private static SessionState Held => GameSession.Get<SessionState>();

    /// <summary>What LoadingUI keeps for the current game session; each session starts it afresh.</summary>
    private sealed class SessionState
    {
        internal bool loadingScreenShown;
    }
}
