using System.Numerics;
using Kerbside.Engine;
using Kerbside.Engine.Core;
using Kerbside.Engine.Scenes;
using Kerbside.Engine.Tweening;
using Kerbside.Engine.UI;
using Kerbside.Game.Core;
using Kerbside.Game.Services;
using Kerbside.Game.Sound;

namespace Kerbside.Game.Collection;

/// <summary>
/// Buying ability levels with money. A car's level is kept per car in the settings store; level 0
/// means its ability is still locked, the first level unlocks it and every further one raises its
/// value. The control sits on the big car card: an unlock or upgrade label, the price, and a fading
/// note when the player cannot pay.
/// </summary>
public sealed class AbilityUpgrade : Component
{
    public enum ABILITYVIEW
    {
        UNLOCK = 0,
        UPGRADE = 1,
    }

    /// <summary>Price of the first level of a car whose first ability gives none.</summary>
    public const int DefaultUpgradePrice = 500;

    public const float DefaultUpgradePriceMult = 1.5f;

    public UiText? label;
    public GameObject? button;
    public UiIcon? upgradeIcon;
    public UiText? upgradePrice;
    public UiText? notEnoughMoneyText;

    /// <summary>The car the control acts on.</summary>
    public string currentCarName = "";

    public ABILITYVIEW view;

    /// <summary>Runs after every press, paid or not (the garage refreshes its big card).</summary>
    public Action? afterPress;

    /// <summary>The car's ability level: the bought level, at least the model's default; 0 for no name.</summary>
    public static int getUpgradeMultiplier(string? carName) => AbilityLevel.Of(carName);

    /// <summary>
    /// The price of the car's next level, from its first ability's price and growth:
    /// (growth × price) × level + price, rounded to whole money (halves to even). 500, 1250, 2000 with
    /// the defaults. A car without abilities (it never shows the control) is priced as the default.
    /// </summary>
    public static int getUpgradePrice(string? carName)
    {
        var car = Var.GetCar(carName);
        var first = car is { abilities.Count: > 0 } ? car.abilities[0] : null;
        var price = first?.upgradePrice ?? DefaultUpgradePrice;
        var mult = first?.upgradePriceMult ?? DefaultUpgradePriceMult;
        var level = getUpgradeMultiplier(carName);
        var value = mult * price * level + price;
        // a price past what money can hold stays out of reach rather than wrapping round
        if (!float.IsFinite(value) || value >= int.MaxValue)
        {
            return int.MaxValue;
        }
        return (int)MathF.Round(value, MidpointRounding.ToEven);
    }

    /// <summary>
    /// Buys <paramref name="increaseBy"/> levels without asking for money: counted once for the
    /// missions (in total and for the car's rarity) and stored from the car's effective level, so a
    /// car with a default level of 1 goes to 2 with its first purchase.
    /// </summary>
    public static void increaseUpgradeMultiplier(string? carName, int increaseBy = 1)
    {
        if (string.IsNullOrEmpty(carName))
        {
            return;
        }
        var level = getUpgradeMultiplier(carName);
        Var.upgradesRecieved++;
        var rarity = (int)Var.GetRarityByName(carName);
        if (rarity >= 0 && rarity < Var.upgradesRecievedRarity.Length)
        {
            Var.upgradesRecievedRarity[rarity]++;
        }
        if (App.HasCurrent)
        {
            App.Current.Settings.SetInt(SettingsKeys.Upgrade(carName), level + increaseBy);
            App.Current.Settings.Save();
        }
    }

    /// <summary>
    /// True once the car reached the first level cap of its abilities (<see cref="AbilityLevel.Last"/>): nothing
    /// more is sold. A car without abilities is never offered any.
    /// </summary>
    public static bool IsFullyUpgraded(VehicleSkin car) =>
        car.abilities.Count > 0 && getUpgradeMultiplier(car.carName) >= AbilityLevel.Last(car);

    /// <summary>The view the control offers for a car: unlock for a common or rare car still at level 0, else upgrade.</summary>
    public static ABILITYVIEW ViewFor(VehicleSkin car) =>
        getUpgradeMultiplier(car.carName) != 0 || car.rarity is CarRarity.Epic or CarRarity.Legendary
            ? ABILITYVIEW.UPGRADE
            : ABILITYVIEW.UNLOCK;

    public void changeAbilityView(ABILITYVIEW type)
    {
        view = type;
        if (type == ABILITYVIEW.UPGRADE)
        {
            if (upgradeIcon is not null)
            {
                upgradeIcon.Icon = GarageArt.UpgradeIcon;
            }
            if (label is not null)
            {
                label.Text = BraskKit.ToUpperInLanguage(BraskKit.getLocalizedString("garage_upgrade"));
            }
        }
        else
        {
            if (label is not null)
            {
                label.Text = BraskKit.ToUpperInLanguage(BraskKit.getLocalizedString("unlock"));
            }
            if (upgradeIcon is not null)
            {
                upgradeIcon.Icon = GarageArt.UnlockedIcon;
            }
        }
        refreshPriceLabel();
    }

    /// <summary>The price as "$" and the number with its suffix, rounded up so a price never reads lower than it is.</summary>
    public void refreshPriceLabel()
    {
        if (upgradePrice is not null)
        {
            upgradePrice.Text = PriceText(getUpgradePrice(currentCarName));
        }
    }

    public static string PriceText(int price) =>
        "$" + Korvel.Math.Math.GetNumberWithSuffix((float)price, 1, false, -1, false, Korvel.Math.RoundingType.Up);

    /// <summary>The button: pays and buys a level, or tells the player the money is short.</summary>
    public void onUpgradeButtonClick()
    {
        var money = Var.GetEarnedMoney();
        var price = getUpgradePrice(currentCarName);
        if (money < price)
        {
            Audio.PlayClip(GarageArt.Sounds.noCashUpgrade, 1f);
            ShowNotEnoughMoney();
        }
        else
        {
            Var.AddEarnedMoney(-price);
            increaseUpgradeMultiplier(currentCarName, 1);
            // the mission counters live in the save game
            Var.Save();
            refreshPriceLabel();
            The.gameUI?.RefreshCurrency(-1f, false);
            if (The.gameUI?.bigCarCard is { } card)
            {
                card.RefreshAbilityDescription();
                card.ShowUpgradeEffect();
            }
            Audio.PlayClip(GarageArt.Sounds.successUpgrade, 1f);
        }
        afterPress?.Invoke();
    }

    private void ShowNotEnoughMoney()
    {
        if (notEnoughMoneyText is not { } note)
        {
            return;
        }
        note.GameObject.SetActive(true);
        note.KillTweens();
        note.Rect.AnchoredPosition = Vector2.Zero;
        note.Color = Color.White;
        note.TweenFade(0f, 0.7f).SetEase(Ease.InSine).SetUpdate(true);
        note.Rect.TweenAnchorPos(new Vector2(0f, 45f), 0.7f).SetEase(Ease.InOutSine).SetUpdate(true);
    }
}
