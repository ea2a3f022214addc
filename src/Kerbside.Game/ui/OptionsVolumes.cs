using System.Numerics;
using Kerbside.Engine.UI;
using Kerbside.Game.Widgets;

namespace Kerbside.Game.Ui;

/// <summary>
/// The volumes of the options, right under the sound switch (which stays the quick way to silence the effects): the
/// music and the effects each on a slider from 0 to 100 %, heard at once and saved with the other settings.
/// </summary>
internal static class OptionsVolumes
{
    public static void Build(UiRect rows, OptionsMenu screen)
    {
        var size = new Vector2(OptionsMenu.RowWidth, 110f);
        screen.musicSlider = Slider.Build(rows, "MusicVolume", "options_music", size, Korvel.Prefs.Percent(Korvel.Prefs.musicVolume), screen.SetMusicVolume);
        screen.effectsSlider = Slider.Build(rows, "EffectsVolume", "options_effects", size, Korvel.Prefs.Percent(Korvel.Prefs.soundVolume), screen.SetEffectsVolume);
    }
}
