/*
 * Builds and fills a fixed set of leaderboard lines inside a menu screen. Build runs first: it
 * creates the card, one row per place up to the board's capacity, and a label for the empty case,
 * and stores the row objects and texts in parallel arrays. Open and Refresh then read the local
 * board's entries and pass them to Show, which only switches rows on or off and rewrites their
 * texts, so no row is created after Build.
 */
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
/// The desktop's leaderboard view ("Leaderboard"): the player's best levels, highest first, with the day
/// each was first reached. It reads the board each time it opens.
/// </summary>
public sealed class LeaderboardScreen : MenuScreen
{
    /// <summary>
    /// The back rule gives a result only while the main menu is current and this screen is open;
    /// otherwise it yields null.
    /// </summary>
    public static readonly ScreenDeclaration Declaration = new(LocalGameServices.LeaderboardScreenName)
    {
        Back = new BackRule(BackRule.ToMainMenuOrder, ui => BackRule.InMainMenu && IsOpen(LocalGameServices.LeaderboardScreenName) ? BackRule.ToMainMenu(ui) : null),
        Showcases = [new("leaderboard", ShowcaseBoard)],
    };

    /// <summary>One line per place, from the top; lines below the board's length stay hidden.</summary>
    public UiText[] levelTexts = [];
    /// <summary>
    /// Shares its index with levelTexts and rows, so Show needs both text arrays to cover each row
    /// it fills.
    /// </summary>
    public UiText[] dateTexts = [];
    public GameObject[] rows = [];

    /// <summary>Shown while the board is empty.</summary>
    public UiText? emptyText;

    public override void Open(bool useAnimation = true, bool setPreviousMenu = true)
    {
        base.Open(useAnimation, setPreviousMenu);
        Refresh();
    }

    public override void Refresh() => Show(LocalGameServices.Board().Entries);

    /// <summary>Fills the lines with the entries (best first).</summary>
    public void Show(IReadOnlyList<LeaderboardEntry> entries)
    {
        // The loop runs over the rows, not the entries, so entries beyond the last row are
        // ignored. With 3 entries, rows 0 to 2 are filled and the rest hidden.
        for (var i = 0; i < rows.Length; i++)
        {
            var shown = i < entries.Count;
            rows[i].SetActive(shown);
            if (!shown)
            {
                continue;
            }
            // No sorting happens here: entry 0 lands on the row built with rank 1, so the caller
            // must pass the best first.
            levelTexts[i].Text = LevelPlate.Fill("level_n", entries[i].Score.ToString(CultureInfo.CurrentCulture));
            dateTexts[i].Text = entries[i].Date.ToString("d", CultureInfo.CurrentCulture);
        }
        emptyText?.GameObject.SetActive(entries.Count == 0);
    }

    /// <summary>Back to the main menu (also the back key).</summary>
    public override void Cancel() => The.gameUI?.OpenMainMenu();

    internal static LeaderboardScreen Build(UiRect popups, GameUI ui)
    {
        var rect = UiKit.Node(popups, Declaration.Name);
        var group = rect.GameObject.AddComponent<CanvasGroup>();
        var screen = rect.GameObject.AddComponent<LeaderboardScreen>();
        var card = UiKit.Card(rect, "Card", new Vector2(920f, 1560f), new Vector2(0f, 0f));
        UiKit.ScreenAnimations(screen, group, card);
        UiKit.Icon(card, "Cup", UiIconKind.Cup, UiKit.Gold, new Vector2(150f), new Vector2(0f, 650f));
        var title = UiKit.Label(card, "Title", BraskKit.getLocalizedString("leaderboard_title"), 100f, UiKit.Gold, outline: 10f);
        title.Rect.Place(UiAnchor.Top, new Vector2(0f, -180f), new Vector2(820f, 130f));
        UiKit.RoundButton(card, "LeaderboardClose", UiIconKind.Cross, UiKit.Red, UiKit.RedDark, 120f, UiAnchor.TopRight, new Vector2(-20f, -20f), screen.Cancel);

        // Row count follows the board's capacity, but the card's height is fixed at 1560: a
        // twelfth row would sit at -340 - 11 * 112 = -1572, past its bottom.
        var count = LocalLeaderboard.Capacity;
        screen.rows = new GameObject[count];
        screen.levelTexts = new UiText[count];
        screen.dateTexts = new UiText[count];
        for (var i = 0; i < count; i++)
        {
            // Rows are 100 high and 112 apart, which leaves a gap of 12.
            var y = -340f - i * 112f;
            // The first place gets a gold tint; the others alternate between two dark shades by
            // index.
            var row = UiKit.Image(card, "Row" + (i + 1), i == 0 ? new Color(1f, 0.8f, 0.16f, 0.28f) : new Color(0f, 0f, 0.05f, i % 2 == 0 ? 0.3f : 0.18f), 30f);
            row.Rect.Place(UiAnchor.Top, new Vector2(0f, y), new Vector2(800f, 100f));
            var rank = UiKit.Label(row.Rect, "Rank", (i + 1).ToString(CultureInfo.CurrentCulture), 58f, i == 0 ? UiKit.Gold : UiKit.Cream);
            rank.Rect.Place(UiAnchor.Left, new Vector2(20f, 0f), new Vector2(90f, 90f));
            var level = UiKit.Label(row.Rect, "Level", "", 58f, null, UiTextAlign.MiddleLeft);
            level.Rect.Stretch(130f, 5f, 330f, 5f);
            var date = UiKit.Label(row.Rect, "Date", "", 46f, UiKit.Grey, UiTextAlign.MiddleRight);
            // In the 800-wide row the level text spans 130 to 470 and the date 480 to 770, so they
            // don't overlap.
            date.Rect.Stretch(480f, 5f, 30f, 5f);
            screen.rows[i] = row.GameObject;
            screen.levelTexts[i] = level;
            screen.dateTexts[i] = date;
        }
        var empty = UiKit.Label(card, "Empty", BraskKit.getLocalizedString("leaderboard_empty"), 58f);
        empty.Rect.Place(UiAnchor.Center, new Vector2(0f, 0f), new Vector2(780f, 240f));
        empty.WordWrap = true;
        screen.emptyText = empty;
        return screen;
    }

    // A board of a few days' best levels.
    private static void ShowcaseBoard(ScreenShowcase s)
    {
        var board = LocalGameServices.Board();
        var day = Kerbside.Engine.App.Current.Platform.LocalNow.Date;
        foreach (var (level, daysAgo) in new[] { (2, 30), (4, 21), (5, 14), (8, 6), (9, 1) })
        {
            // Reported before the screen is shown, because rows are filled only on Open or
            // Refresh. The pair (9, 1) becomes level 9, yesterday at 18:00.
            board.Report(level, day.AddDays(-daysAgo).AddHours(18));
        }
        GameLogic.ShowLeaderboard();
    }
}
