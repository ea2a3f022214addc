namespace Kerbside.Game;

/// <summary>Puts the launch-long static state back to how a fresh start of the program finds it.</summary>
internal static class LaunchState
{
    internal static void ResetForTests()
    {
        GameLogic.ResetStaticsForNewLaunch();
        Var.ResetRunStateForNewLaunch();
        The.Clear();
        GameUI.ResetStatics();
        SecretMenu.ResetStatics();
        BraskKit.ResetForTests();
        Korvel.Prefs.ResetForTests();
        Var.ResetProgressToNewGame();
        Var.saveLoaded = false;
        GameServices.ResetForTests();
        Rewards.TimerController.debugAllTimers = false;
        DebugMenu.menuEnabled = false;
        SaveHealth.Reset();
        CarDeck.lastWonCars.Clear();
        Collection.Garage.needsGarage = false;
        Var.needsRateUs = false;
        Collection.CarGifts.Pending = null;
    }
}
