using System.Collections;
using Kerbside.Engine.Animation;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;
using Kerbside.Engine.Scenes;
using Kerbside.Engine.Sequences;
using Kerbside.Engine.UI;
using Kerbside.Game.Sound;

namespace Kerbside.Game.Widgets;

/// <summary>
/// A full-screen panel of the interface: it opens and closes with its "Open" and "Close" animations and
/// sounds, remembers the screen it was opened from, and takes part in one notion of the current screen
/// shared by every screen (<see cref="currentMenu"/>). The scene object's name is the screen's name.
/// A screen is closed (hidden), open (shown, <see cref="open"/> set) or closing (shown, waiting
/// <see cref="closeDuration"/> seconds of real time for its close animation).
/// </summary>
public class MenuScreen : Component
{
    /// <summary>The screen last opened or made current; none after a close.</summary>
    public static MenuScreen? activeScreen { get => Held.activeScreen; set => Held.activeScreen = value; }

    /// <summary>The screen of the last ordered open: the one the back chain starts from.</summary>
    public static MenuScreen? currentMenu { get => Held.currentMenu; set => Held.currentMenu = value; }

    /// <summary>Every screen under the interface root, in scene order.</summary>
    public static List<MenuScreen> screens { get => Held.screens; set => Held.screens = value; }

    /// <summary>Opens by itself, with animation, once before the first frame.</summary>
    public bool autoOpen;

    /// <summary>The control that takes the keyboard focus on open (Enter presses it).</summary>
    public UiButton? defaultSelectable;

    /// <summary>The screen <see cref="Back"/> returns to.</summary>
    public MenuScreen? previousMenu;

    /// <summary>Opening it through the static <see cref="Open(MenuScreen, bool)"/> closes every other open screen.</summary>
    public bool closePreviousMenu = true;

    /// <summary>Opening it makes it <see cref="currentMenu"/> (and may record <see cref="previousMenu"/>).</summary>
    public bool autoOrder = true;

    /// <summary>Plays "Open" and "Close"; the animator on the same object when unset.</summary>
    public Animator? anim;

    /// <summary>Starts the panel transparent on open, for the open animation to fade it in.</summary>
    public bool resetAlphaOnOpen = true;

    /// <summary>Seconds of real time between the "Close" trigger and hiding the panel.</summary>
    public float closeDuration = 0.24f;

    /// <summary>The pending hide after an animated close.</summary>
    public SequenceHandle? closingCoroutine;

    public AudioClip? openSound;

    public AudioClip? closeSound;

    /// <summary>The screen counts as open.</summary>
    public bool open;

    /// <summary>The panel's transparency; the group on the same object when unset.</summary>
    public CanvasGroup? canvasGroup;

    /// <summary>The keyboard focus: the control a screen gave it on open (Enter presses it).</summary>
    public static UiButton? focused { get => Held.focused; set => Held.focused = value; }

    /// <summary>The screen's name (its scene object's name).</summary>
    public string ScreenName => GameObject.Name;

    /// <summary>Open, not fading out, and its panel takes presses (the back key asks this).</summary>
    public bool AcceptsInput =>
        open && !IsDestroyed && GameObject.ActiveInHierarchy && (canvasGroup is null || (canvasGroup.Interactable && canvasGroup.BlocksRaycasts));

    protected override void Awake()
    {
        anim ??= GetComponent<Animator>();
        canvasGroup ??= GetComponent<CanvasGroup>();
    }

    protected override void Start()
    {
        if (autoOpen)
        {
            Open(true, true);
        }
    }

    /// <summary>The screen's confirm action (keyboard Enter on screens that have one).</summary>
    public virtual void Confirm()
    {
    }

    /// <summary>The screen's cancel action.</summary>
    public virtual void Cancel()
    {
    }

    /// <summary>Brings the screen's content up to date (called by the root's open handlers).</summary>
    public virtual void Refresh()
    {
    }

    /// <summary>The screen's intro animation, started by the root's open handlers after the open.</summary>
    public virtual void animateOnStart()
    {
    }

    /// <summary>Prepares what the screen shows once it is open (the revive screen makes its car here).</summary>
    public virtual void Setup()
    {
    }

    /// <summary>Makes this screen the active one.</summary>
    public void SetCurrent() => activeScreen = this;

    /// <summary>Makes the named screen the active one, when there is one.</summary>
    public virtual void SetCurrent(string menuName)
    {
        if (GetByName(menuName) is { } screen)
        {
            activeScreen = screen;
        }
    }

    public virtual void SetCurrent(MenuScreen? targetMenu)
    {
        if (targetMenu is not null)
        {
            activeScreen = targetMenu;
        }
    }

    /// <summary>Shows the panel; with <paramref name="setPreviousMenu"/> the current screen becomes the one to go back to.</summary>
    public virtual void Open(bool useAnimation = true, bool setPreviousMenu = true)
    {
        if (open)
        {
            return;
        }
        GameObject.SetActive(true);
        open = true;
        activeScreen = this;
        if (defaultSelectable is not null)
        {
            focused = defaultSelectable;
        }
        if (openSound is not null)
        {
            Audio.PlayClip(openSound, 1f);
        }
        anim ??= GetComponent<Animator>();
        canvasGroup ??= GetComponent<CanvasGroup>();
        if (canvasGroup is not null && resetAlphaOnOpen)
        {
            canvasGroup.Alpha = 0f;
        }
        if (useAnimation && anim is not null)
        {
            anim.SetTrigger("Open");
        }
        else if (canvasGroup is not null && resetAlphaOnOpen)
        {
            // no animation will fade it in: a panel opened at once is seen at once
            canvasGroup.Alpha = 1f;
        }
        if (autoOrder)
        {
            if (setPreviousMenu && currentMenu != this)
            {
                previousMenu = currentMenu is { IsDestroyed: false } ? currentMenu : null;
            }
            currentMenu = this;
        }
    }

    /// <summary>Hides the panel, at once or after its close animation.</summary>
    public virtual void Close(bool useAnimation = true)
    {
        if (!open || IsDestroyed || !GameObject.ActiveInHierarchy)
        {
            return;
        }
        closingCoroutine?.Stop();
        closingCoroutine = null;
        open = false;
        activeScreen = null;
        if (defaultSelectable is not null && focused == defaultSelectable)
        {
            focused = null;
        }
        if (closeSound is not null)
        {
            Audio.PlayClip(closeSound, 1f);
        }
        if (!useAnimation || anim is null)
        {
            GameObject.SetActive(false);
            return;
        }
        anim.SetTrigger("Close");
        closingCoroutine = StartSequence(ClosingSequence());
    }

    /// <summary>Closes this screen and opens the one it was opened from.</summary>
    public virtual void Back()
    {
        Close(true);
        if (previousMenu is { IsDestroyed: false } previous)
        {
            previous.Open(true, false);
        }
    }

    // Real time: screens close while the tutorial has stopped the game's time.
    private IEnumerator ClosingSequence()
    {
        var t = 0f;
        while (true)
        {
            yield return null;
            if (t >= closeDuration || open)
            {
                GameObject.SetActive(open);
                closingCoroutine = null;
                yield break;
            }
            t += Time.UnscaledDeltaTime;
        }
    }

    /// <summary>Finds every screen under the interface root, hidden ones included, and hides them all.</summary>
    public static void SetupMenuScreens(GameObject menuParent)
    {
        screens = menuParent.GetComponentsInChildren<MenuScreen>(includeInactive: true);
        // the back chain must not lead into the scene before this one
        if (currentMenu is { IsDestroyed: true })
        {
            currentMenu = null;
        }
        if (activeScreen is { IsDestroyed: true })
        {
            activeScreen = null;
        }
        if (focused is { IsDestroyed: true })
        {
            focused = null;
        }
        foreach (var screen in screens)
        {
            screen.open = false;
            screen.GameObject.SetActive(false);
        }
    }

    /// <summary>The first screen of that name, or none.</summary>
    public static MenuScreen? GetByName(string targetName)
    {
        foreach (var screen in screens)
        {
            if (!screen.IsDestroyed && screen.ScreenName == targetName)
            {
                return screen;
            }
        }
        return null;
    }

    public static MenuScreen? Open(string targetMenuName, bool useAnimation = true)
    {
        var screen = GetByName(targetMenuName);
        if (screen is null)
        {
            Log.Error("Can't find menu screen " + targetMenuName);
            return null;
        }
        return Open(screen, useAnimation);
    }

    /// <summary>
    /// The usual way to open a screen: nothing happens when it is already the current screen (even if it was
    /// closed by other means); otherwise, unless it opens on top, every other open screen closes with animation.
    /// </summary>
    public static MenuScreen? Open(MenuScreen? targetMenu, bool useAnimation = true)
    {
        if (targetMenu is null || targetMenu.IsDestroyed || targetMenu == currentMenu)
        {
            return null;
        }
        if (targetMenu.closePreviousMenu)
        {
            foreach (var screen in screens.ToArray())
            {
                if (screen != targetMenu && screen.open)
                {
                    screen.Close(true);
                }
            }
        }
        if (screens.Contains(targetMenu))
        {
            targetMenu.Open(useAnimation, true);
        }
        return targetMenu;
    }

    /// <summary>Goes back from the current screen.</summary>
    public static void OpenPrevious()
    {
        if (currentMenu is { IsDestroyed: false } current)
        {
            current.Back();
        }
    }

    /// <summary>A current screen with a way back is no longer current; <paramref name="whipeCurrentMenu"/> clears it anyway.</summary>
    public static void TestWhipeCurrentMenu(bool whipeCurrentMenu)
    {
        if (currentMenu is not null && currentMenu.previousMenu is not null)
        {
            currentMenu = null;
        }
        if (whipeCurrentMenu)
        {
            currentMenu = null;
        }
    }

    public static void Close(string targetMenuName, bool whipeCurrentMenu = false)
    {
        TestWhipeCurrentMenu(whipeCurrentMenu);
        GetByName(targetMenuName)?.Close(true);
    }

    public static void Close(MenuScreen? targetMenu, bool whipeCurrentMenu = false)
    {
        TestWhipeCurrentMenu(whipeCurrentMenu);
        if (targetMenu is not null && screens.Contains(targetMenu))
        {
            targetMenu.Close(true);
        }
    }

    public static void CloseAll(bool whipeCurrentMenu = false, bool useAnimation = true)
    {
        TestWhipeCurrentMenu(whipeCurrentMenu);
        foreach (var screen in screens.ToArray())
        {
            screen.Close(useAnimation);
        }
    }

    public static bool IsOpen(string targetMenuName) => GetByName(targetMenuName)?.open ?? false;

    protected override void OnDestroy()
    {
        if (currentMenu == this)
        {
            // the static back chain outlives the scene; a destroyed screen must not stay in it
            currentMenu = null;
        }
        if (activeScreen == this)
        {
            activeScreen = null;
        }
    }

    private static SessionState Held => GameSession.Get<SessionState>();

    /// <summary>What MenuScreen keeps for the current game session; each session starts it afresh.</summary>
    private sealed class SessionState
    {
        internal MenuScreen? activeScreen;
        internal MenuScreen? currentMenu;
        internal List<MenuScreen> screens = [];
        internal UiButton? focused;
    }
}
