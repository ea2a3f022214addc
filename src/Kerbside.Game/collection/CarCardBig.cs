using System.Globalization;
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Scenes;
using Kerbside.Engine.Tweening;
using Kerbside.Engine.UI;
using Kerbside.Game.Core;
using Kerbside.Game.Services;
using Kerbside.Game.Widgets;

namespace Kerbside.Game.Collection;

/// <summary>One three-step bar of the big card (size, speed).</summary>
public sealed class BIgCarStatusBar : Component
{
    public UiText? nameLabel;

    /// <summary>The bar's segments, from the first.</summary>
    public UiImage[] slots = [];

    /// <summary>The bar's frame.</summary>
    public UiImage? content_slots;

    public void setName(string name)
    {
        if (nameLabel is not null)
        {
            nameLabel.Text = name;
        }
    }

    /// <summary>The first <paramref name="count"/> segments show, the rest are see-through.</summary>
    public void setSlotsEnabledCount(int count)
    {
        for (var i = 0; i < slots.Length; i++)
        {
            slots[i].Alpha = i + 1 <= count ? 1f : 0f;
        }
    }

    /// <summary>Segments now showing (for the screens' checks).</summary>
    public int EnabledCount => Array.FindAll(slots, s => s.Alpha > 0.5f).Length;
}

/// <summary>
/// The big car card: one car at full size with its rarity frame and colours, its name and rarity,
/// its earnings per park, a size and a speed bar, its ability and the ability-upgrade control. The
/// garage shows the one instance under the interface root; the card reveal and the wheel show copies.
/// </summary>
public sealed class CarCardBig : Component
{
    public static readonly Color DefaultTextColor = new(150 / 255f, 67 / 255f, 19 / 255f);
    public static readonly Color DefaultBottomColor = new(253 / 255f, 187 / 255f, 132 / 255f);

    /// <summary>The card body that is scaled and moved.</summary>
    public UiRect? content;
    public UiImage? bg;
    public UiText? rarityLabel;
    public UiText? carNameLabel;
    public UiText? earnLabel;

    /// <summary>What a copy adds, large at the card's foot where the garage has its upgrade control (cards without the control).</summary>
    public UiText? gainLabel;
    public VehicleSkin? skin;
    public BIgCarStatusBar? status_bar_size;
    public BIgCarStatusBar? status_bar_speed;
    public UiImage? bottom_content;
    public GameObject? new_badge;
    public UiRect? beams;
    public GameObject? abilityDescriptionHolder;
    public UiText? ability_label;
    public UiIcon? abilityDescIcon;
    public UiRect? abilityUpgradeEffect;
    public AbilityUpgrade? abilityUpgrade;
    public GameObject? borderParticles;
    public GameObject? shine;
    public GarageCarCell? targetCell;

    /// <summary>Where the model is shown on the card.</summary>
    public CarModelView? carView;

    /// <summary>The text colour of the car shown.</summary>
    public Color textColor = DefaultTextColor;

    /// <summary>The bottom band's colour of the car shown.</summary>
    public Color bottomColor = DefaultBottomColor;

    /// <summary>The card is on show (not flown out).</summary>
    public bool Showing => GameObject.ActiveSelf;

    /// <summary>The frame colour of the card for a rarity.</summary>
    public static Color BackgroundColor(CarRarity rarity) => rarity switch
    {
        CarRarity.Rare => new Color(0.55f, 0.8f, 1f),
        CarRarity.Epic => new Color(1f, 0.78f, 0.42f),
        CarRarity.Legendary => new Color(0.78f, 0.42f, 0.98f),
        _ => new Color(1f, 0.86f, 0.68f),
    };

    /// <summary>The text and bottom-band colours and the rarity name's key, by rarity.</summary>
    public static (Color Text, Color Bottom, string RarityKey) RarityColors(CarRarity rarity) => rarity switch
    {
        CarRarity.Common => (DefaultTextColor, new Color(187 / 255f, 111 / 255f, 57 / 255f), "rarity_common"),
        CarRarity.Rare => (new Color(13 / 255f, 67 / 255f, 97 / 255f), new Color(49 / 255f, 105 / 255f, 149 / 255f), "rarity_rare"),
        CarRarity.Epic => (DefaultTextColor, new Color(241 / 255f, 160 / 255f, 57 / 255f), "rarity_epic"),
        CarRarity.Legendary => (new Color(0.99f, 1f, 0.07f), new Color(0.59f, 0.06f, 0.77f), "rarity_legendary"),
        _ => (DefaultTextColor, DefaultBottomColor, "rarity_common"),
    };

    /// <summary>Size segments: 1 up to length 1, 2 up to 1.5, else 3.</summary>
    public static int SizeSegments(float vehicleLength) => vehicleLength <= 1f ? 1 : vehicleLength <= 1.5f ? 2 : 3;

    /// <summary>Speed segments: 1 up to a start speed of 9, 2 up to 11, else 3.</summary>
    public static int SpeedSegments(float minSpeed) => minSpeed <= 9f ? 1 : minSpeed <= 11f ? 2 : 3;

    /// <summary>Fills the whole card for a car.</summary>
    public void prepareCarCard(VehicleSkin carskin)
    {
        skin = carskin;
        abilityUpgradeEffect?.GameObject.SetActive(false);
        if (bg is not null)
        {
            bg.Color = BackgroundColor(carskin.rarity);
        }
        ability_label?.GameObject.SetActive(false);
        if (carNameLabel is not null)
        {
            carNameLabel.Text = carskin.carNameLocalized;
        }
        borderParticles?.SetActive(false);
        shine?.SetActive(false);
        var (text, bottom, key) = RarityColors(carskin.rarity);
        textColor = text;
        bottomColor = bottom;
        if (rarityLabel is not null)
        {
            rarityLabel.Text = BraskKit.getLocalizedString(key);
        }
        if (carskin.rarity == CarRarity.Legendary)
        {
            borderParticles?.SetActive(true);
            shine?.SetActive(true);
        }
        RefreshAbilityDescription();
        if (status_bar_size is not null && status_bar_speed is not null)
        {
            foreach (var bar in (ReadOnlySpan<BIgCarStatusBar>)[status_bar_size, status_bar_speed])
            {
                if (bar.nameLabel is not null)
                {
                    bar.nameLabel.Color = text;
                }
                if (bar.content_slots is not null)
                {
                    bar.content_slots.Color = carskin.rarity == CarRarity.Legendary ? Color.Black : text;
                }
            }
            status_bar_size.setSlotsEnabledCount(SizeSegments(carskin.vehicleLength));
            status_bar_speed.setSlotsEnabledCount(SpeedSegments(carskin.minSpeed));
            foreach (var label in (ReadOnlySpan<UiText?>)[carNameLabel, rarityLabel, earnLabel])
            {
                if (label is not null)
                {
                    label.Color = text;
                }
            }
            if (bottom_content is not null)
            {
                bottom_content.Color = bottom;
            }
            SetParkingBonus(carskin.GetParkingBonus());
        }
        carView?.Show(carskin);
    }

    /// <summary>
    /// The ability line: "no ability" for a car without one; else the car's first ability that does
    /// something, described at the car's level once unlocked, or the locked note at half strength.
    /// </summary>
    public void RefreshAbilityDescription()
    {
        if (skin is not { } car || ability_label is null)
        {
            return;
        }
        ability_label.GameObject.SetActive(true);
        ability_label.Text = BraskKit.getLocalizedString("no_ability");
        ability_label.Color = Color.White;
        if (abilityDescIcon is not null)
        {
            abilityDescIcon.GameObject.SetActive(false);
        }
        if (!car.HasAbilities())
        {
            return;
        }
        var ability = car.abilities.Find(a => a.type != VehicleAbility.Type.None)!;
        ability.ownerCarName = car.carName;
        abilityDescIcon?.GameObject.SetActive(true);
        if (AbilityUpgrade.getUpgradeMultiplier(car.carName) != 0)
        {
            if (abilityDescIcon is not null)
            {
                abilityDescIcon.Color = Color.White;
                abilityDescIcon.Icon = GarageArt.UpgradeIcon;
            }
            ability_label.Text = BraskKit.ToUpperInLanguage(ability.GetLocalizedDescription());
            ability_label.Color = Color.White;
        }
        else
        {
            if (abilityDescIcon is not null)
            {
                abilityDescIcon.Color = new Color(1f, 1f, 1f, 0.5f);
                abilityDescIcon.Icon = GarageArt.LockedIcon;
            }
            ability_label.Text = BraskKit.getLocalizedString("ability_locked");
            ability_label.Color = new Color(1f, 1f, 1f, 0.5f);
        }
    }

    /// <summary>Restarts the flash played after an upgrade.</summary>
    public void ShowUpgradeEffect()
    {
        if (abilityUpgradeEffect is not { } effect)
        {
            return;
        }
        effect.GameObject.SetActive(false);
        effect.GameObject.SetActive(true);
        effect.KillTweens();
        effect.Scale = new Vector2(0.6f);
        effect.TweenScale(1.25f, 0.6f).SetEase(Ease.OutQuad).SetUpdate(true);
        if (effect.GameObject.GetComponent<UiImage>() is { } flash)
        {
            flash.Alpha = 0.9f;
            flash.TweenFade(0f, 0.6f).SetEase(Ease.InQuad).SetUpdate(true)
                .OnComplete(() => effect.GameObject.SetActive(false));
        }
    }

    /// <summary>Light rays turning slowly behind the card.</summary>
    public void showBeams()
    {
        if (beams is not { } rays)
        {
            return;
        }
        rays.GameObject.SetActive(true);
        rays.KillTweens();
        if (rays.GameObject.GetComponent<CanvasGroup>() is { } group)
        {
            group.Alpha = 0f;
            group.TweenFade(0.25f, 0.25f).SetUpdate(true);
        }
        rays.Scale = Vector2.Zero;
        rays.TweenScale(1f, 0.2f).SetEase(Ease.OutSine).SetUpdate(true);
        rays.TweenRotation(rays.Rotation + 180f, 5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental).SetUpdate(true);
    }

    /// <summary>The earnings line: "EARNS $n".</summary>
    public void SetParkingBonus(int bonus)
    {
        if (earnLabel is not null)
        {
            earnLabel.Text = BraskKit.getLocalizedString("garage_car_earns") + " $" + bonus.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The earnings line with what more cards add: "EARNS $n +$m".</summary>
    public void SetParkingBonusWithUpdate(int from, int to)
    {
        var now = BraskKit.getLocalizedString("garage_car_earns") + " $" + from.ToString(CultureInfo.InvariantCulture);
        var gain = "+$" + to.ToString(CultureInfo.InvariantCulture);
        if (gainLabel is not null)
        {
            // the gain large and green at the card's foot, as the card reveal shows it
            gainLabel.Text = gain;
            gainLabel.GameObject.SetActive(true);
        }
        if (earnLabel is not null)
        {
            earnLabel.Text = gainLabel is null ? now + " " + gain : now;
        }
    }

    /// <summary>Leaves the card's foot empty of a gain (a new car has none).</summary>
    public void HideGain() => gainLabel?.GameObject.SetActive(false);

    /// <summary>
    /// Flies the card in: it starts at <paramref name="moveFrom"/> (canvas position) at scale 0, grows to
    /// <paramref name="cardScale"/> after half of <paramref name="afterDelay"/> seconds and settles at
    /// <paramref name="moveTo"/> (its anchored position).
    /// </summary>
    public void animateCardOpen(Vector2 moveFrom, Vector2 moveTo, float afterDelay, float cardScale = 1f)
    {
        GameObject.SetActive(true);
        if (content is not { } body)
        {
            return;
        }
        body.KillTweens();
        body.Scale = Vector2.Zero;
        body.CanvasPosition = moveFrom;
        var grow = Tween.Sequence().SetTarget(body.Transform).SetUpdate(true);
        grow.AppendInterval(afterDelay * 0.5f);
        grow.Append(body.TweenScale(cardScale, 0.35f).SetEase(Ease.OutElastic, 1.5f, 1.5f).SetUpdate(true));
        body.TweenAnchorPos(moveTo, 0.5f).SetEase(Ease.OutElastic, 1.5f, 1.5f).SetUpdate(true);
    }

    /// <summary>Flies the card out to <paramref name="moveTo"/> (canvas position), shrinking; hidden when it has shrunk.</summary>
    public void animateCardClose(Vector2 moveTo)
    {
        if (content is not { } body)
        {
            GameObject.SetActive(false);
            return;
        }
        body.KillTweens();
        var target = GarageArt.AnchoredAt(body, moveTo);
        body.TweenScale(0f, 0.15f).SetEase(Ease.OutElastic, 1.5f, 1.5f).SetUpdate(true)
            .OnComplete(() => GameObject.SetActive(false));
        body.TweenAnchorPos(target, 0.15f).SetEase(Ease.OutElastic, 1.5f, 1.5f).SetUpdate(true);
    }

    /// <summary>Hides the card at once.</summary>
    public void Hide()
    {
        content?.KillTweens();
        GameObject.SetActive(false);
    }
}
