using Kerbside.Game.Collection;
using Kerbside.Game.Widgets;

namespace Kerbside.Game.Ui;

/// <summary>The way into the garage and the one big car card the garage shows.</summary>
public sealed partial class GameUI
{
    /// <summary>The big car card of the garage.</summary>
    public CarCardBig? bigCarCard;

    /// <summary>Opens the garage at once and builds it for the collection as it is now.</summary>
    public void OpenGarage()
    {
        if (garage is not GarageNew screen)
        {
            return;
        }
        MenuScreen.Open(screen, false);
        screen.Setup();
    }
}
