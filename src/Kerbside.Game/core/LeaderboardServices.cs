using Kerbside.Engine;
using Kerbside.Engine.Core;
using Kerbside.Game.Ui;
using Kerbside.Game.Widgets;

namespace Kerbside.Game.Core;

/// <summary>
/// The game-services platform as the game needs it: sign-in, score reports and the leaderboard view.
/// Every result callback runs on the main thread, exactly once.
/// </summary>
public interface IGameServices
{
    bool IsAuthenticated { get; }

    void Activate(bool debugLog);

    void Authenticate(Action<bool> onResult);

    void ReportScore(long score, string leaderboardId, Action<bool> onResult);

    void ShowLeaderboard(string leaderboardId);

    void SignOut();
}

/// <summary>
/// The desktop has no game-services platform: the player is signed in on this machine from the start (and
/// signing in again always succeeds), reports go to the <see cref="LocalLeaderboard"/> in the data folder, and
/// the leaderboard view is the game's own leaderboard screen. Signed in from the start, so that the first won
/// level is on the board without the player having pressed the trophy button first.
/// </summary>
public sealed class LocalGameServices : IGameServices
{
    /// <summary>The screen that shows the board (the view of the platform on a phone).</summary>
    public const string LeaderboardScreenName = "Leaderboard";

    public bool IsAuthenticated { get; private set; } = true;

    public void Activate(bool debugLog)
    {
    }

    public void Authenticate(Action<bool> onResult)
    {
        IsAuthenticated = true;
        onResult(true);
    }

    public void ReportScore(long score, string leaderboardId, Action<bool> onResult)
    {
        if (!IsAuthenticated)
        {
            onResult(false);
            return;
        }
        var now = App.HasCurrent ? App.Current.Platform.LocalNow : DateTime.Now;
        onResult(Board().Report(score, now));
    }

    public void ShowLeaderboard(string leaderboardId)
    {
        if (MenuScreen.Open(LeaderboardScreenName, true) is null && !MenuScreen.IsOpen(LeaderboardScreenName))
        {
            Log.Warning("LEADERBOARD: the leaderboard screen could not be opened");
        }
    }

    public void SignOut() => IsAuthenticated = false;

    /// <summary>The board of the engine's data folder, read afresh (it is small and rarely read).</summary>
    public static LocalLeaderboard Board() => new(App.HasCurrent ? App.Current.DataFolder : null);
}

/// <summary>The game-services platform of this launch.</summary>
public static class GameServices
{
    public static IGameServices Current { get => Held.Current; set => Held.Current = value; }

    private static SessionState Held => GameSession.Get<SessionState>();

    /// <summary>What GameServices keeps for the current game session; each session starts it afresh.</summary>
    private sealed class SessionState
    {
        internal IGameServices Current = new LocalGameServices();
    }
}

public static partial class Var
{
    /// <summary>Signed in to the game services during this launch.</summary>
    public static bool loggedIn { get => HeldLeaderboardServices.loggedIn; set => HeldLeaderboardServices.loggedIn = value; }

    /// <summary>The leaderboard's identifier on the game-services platform (a setting of the account).</summary>
    public static string androidLeaderboard { get => HeldLeaderboardServices.androidLeaderboard; set => HeldLeaderboardServices.androidLeaderboard = value; }

    private static LeaderboardServicesState HeldLeaderboardServices => GameSession.Get<LeaderboardServicesState>();

    /// <summary>What Var keeps for the current game session; each session starts it afresh.</summary>
    private sealed class LeaderboardServicesState
    {
        internal bool loggedIn;
        internal string androidLeaderboard = "kerbside-bestlevel";
    }
}

public sealed partial class GameLogic
{
    /// <summary>
    /// Starts a sign-in to the game services and returns <see cref="Var.loggedIn"/> as it was before the
    /// answer. A success marks the player as signed in (and as one who signs in by themselves on later
    /// launches); with <paramref name="openLeaderBoard"/> the board opens once signed in.
    /// </summary>
    public static bool SocialLogIn(bool openLeaderBoard)
    {
        var before = Var.loggedIn;
        Log.Info("LEADERBOARD: starting to log in");
        var services = GameServices.Current;
        services.Activate(debugLog: true);
        services.Authenticate(success =>
        {
            if (!success)
            {
                Var.loggedIn = false;
                Log.Info("LEADERBOARD: login failed");
                return;
            }
            if (openLeaderBoard && !Var.loggedIn)
            {
                Var.loggedIn = true;
                ShowLeaderboard();
            }
            Var.loggedIn = true;
            Log.Info("LEADERBOARD: user logged in");
            if (!Var.hadSuccessfulLogin)
            {
                // Kept at once, so that the next launch signs in by itself even if no run is played.
                Var.hadSuccessfulLogin = true;
                Var.Save();
            }
        });
        return before;
    }

    /// <summary>The main menu's leaderboard button: shows the board, signing in first when needed.</summary>
    public static void ShowLeaderboard()
    {
        if (!Var.loggedIn)
        {
            SocialLogIn(true);
            return;
        }
        if (MenuScreen.IsOpen(GameUI.BlockerScreen.Name))
        {
            MenuScreen.Close(GameUI.BlockerScreen.Name, false);
        }
        GameServices.Current.ShowLeaderboard(Var.androidLeaderboard);
    }

    /// <summary>Reports a score (the level reached); dropped unless signed in.</summary>
    public static void OnAddScoreToLeaderborad(long score)
    {
        var services = GameServices.Current;
        if (!services.IsAuthenticated)
        {
            return;
        }
        services.ReportScore(score, Var.androidLeaderboard, ok =>
            Log.Info(ok ? "LEADERBOARD: successfully added score" : "LEADERBOARD: coouldnt add score"));
    }

    public static void OnLogOut()
    {
        GameServices.Current.SignOut();
        Var.loggedIn = false;
    }
}
