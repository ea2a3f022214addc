using Kerbside.Engine;
using Kerbside.Engine.Core;

namespace Kerbside.Game.Core;

public static partial class Var
{
    /// <summary>Settings-store key that overrides the store page address of this build.</summary>
    public const string PlayStoreLinkKey = "PlayStoreLink";

    /// <summary>The store page address a build is shipped with.</summary>
    public const string DefaultPlayStoreLink = "https://store.example.com/apps/kerbside";

    /// <summary>
    /// The game's store page, where the rate-us screen sends happy players: the "PlayStoreLink" setting
    /// when one is stored, else the address the build was shipped with.
    /// </summary>
    public static string playStoreLink
    {
        get
        {
            var stored = App.HasCurrent ? App.Current.Settings.GetString(PlayStoreLinkKey) : "";
            return string.IsNullOrEmpty(stored) ? DefaultPlayStoreLink : stored;
        }
    }
}
