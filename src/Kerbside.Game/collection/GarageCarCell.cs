using System.Globalization;
using System.Numerics;
using Kerbside.Engine;
using Kerbside.Engine.Core;
using Kerbside.Engine.Scenes;
using Kerbside.Engine.Tweening;
using Kerbside.Engine.UI;
using Kerbside.Game.Core;
using Kerbside.Game.Services;
using Kerbside.Game.Sound;
using Kerbside.Game.Ui;
using Kerbside.Game.Widgets;

namespace Kerbside.Game.Collection;

/// <summary>
/// One car cell: in the garage's list, as a deck slot, and on the screens that show won cars. It
/// shows an empty slot, a locked car or an owned car with its rarity frame, picture, earnings per
/// park, ability mark and new badge, and plays the cell's effects (beams, stars, pulses, the
/// earnings count-up after a further copy).
/// </summary>
public sealed class GarageCarCell : Component
{
    /// <summary>The tween group of the growth of a picked-up cell's car.</summary>
    public const int OpenCarTweenId = 2000;

    /// <summary>The tween group of a highlight's pulses.</summary>
    public const int HighlightPulseTweenId = 2005;

    /// <summary>The tween group of an upgraded car's highlight sequence.</summary>
    public const int UpgradeSequenceTweenId = 2007;

    /// <summary>Game seconds of an earnings count-up: the count runs 5 steps a second up to 10.5.</summary>
    public const float CountUpSeconds = 10.5f / 5f;

    public bool is_selected_car;
    public UiRect? content;
    public GameObject? content_empty;
    public GameObject? content_locked;
    public UiRect? content_car;
    public UiImage? content_car_frame;
    public CarModelView? content_car_car_holder;
    public GameObject? tutorial_finger;
    public GameObject? is_new_badge;
    public UiRect? beams;
    public GameObject? stars_particles;
    public UiText? parkingBonusText;
    public GameObject? abilityIcon;
    public Color text_color = Color.White;
    public VehicleSkin? skin;
    public int cell_index;
    public GameObject? androidText;
    public GameObject? iOSText;
    public bool animating_earnings;
    public float earning_1;
    public float earning_2;
    public float earning_show;
    public float earning_animate_time;
    public int earning_show_last;

    /// <summary>The cell's tap target; taps lead to the screen's handler.</summary>
    public UiButton? button;

    /// <summary>The cell grows a little while pressed; off for empty slots and locked cars.</summary>
    public bool pressScaling = true;

    /// <summary>The picture shown, or none.</summary>
    public GameObject? car_object => content_car_car_holder?.car_object;

    public UiRect Rect => GameObject.GetComponent<UiRect>()!;

    /// <summary>The cell shows the new badge.</summary>
    public bool ShowsNewBadge => is_new_badge is { ActiveSelf: true };

    /// <summary>The text of the earnings label.</summary>
    public string EarningsText => parkingBonusText?.Text ?? "";

    /// <summary>Redraws the cell for its car (or for none).</summary>
    public void updateContent()
    {
        content_empty?.SetActive(false);
        content_locked?.SetActive(false);
        content_car?.GameObject.SetActive(false);
        tutorial_finger?.SetActive(false);
        content_car_car_holder?.Show((VehicleSkin?)null);
        if (skin is { } car)
        {
            if (car.carUnlocked)
            {
                content_car_car_holder?.Show(car);
            }
            if (content_car_frame is not null)
            {
                GameUI.GetCarRaritySprite(car.rarity, false).ApplyTo(content_car_frame);
            }
            text_color = GarageArt.SmallTextColor(car.rarity, text_color);
            if (parkingBonusText is not null)
            {
                parkingBonusText.Color = text_color;
            }
            is_new_badge?.SetActive(App.HasCurrent && App.Current.Settings.GetInt(SettingsKeys.IsNew(car.carName)) == 1);
            // while a further copy waits to be presented, the label shows the earnings before it, for the count-up
            var waiting = car.carsOwned > 1 && LuckyWheel.lastCars.Contains(car.carName);
            SetParkingBonus(waiting ? car.GetParkingBonus(car.carsOwned - 1) : car.GetParkingBonus(), false);
        }
        SetPressScaling(true);
        if (is_selected_car && skin is null)
        {
            content_empty?.SetActive(true);
            SetPressScaling(false);
        }
        else if (skin is { carUnlocked: true } owned)
        {
            content_car?.GameObject.SetActive(true);
            abilityIcon?.SetActive(AbilityUpgrade.getUpgradeMultiplier(owned.carName) != 0 && owned.HasAbilities());
        }
        else if (skin is not null)
        {
            content_locked?.SetActive(true);
            SetPressScaling(false);
        }
        SetPlatformSpecificTexts();
    }

    private void SetPressScaling(bool on)
    {
        pressScaling = on;
        if (button is not null)
        {
            button.PressScale = on ? 0.94f : 1f;
        }
    }

    /// <summary>
    /// The earnings label: "EARNS $n"; the animated form (during a count-up) in the rarity's bright colour.
    /// </summary>
    public void SetParkingBonus(int bonus, bool animate = false)
    {
        if (parkingBonusText is null)
        {
            return;
        }
        parkingBonusText.Text = BraskKit.getLocalizedString("garage_car_earns") + " $" + bonus.ToString(CultureInfo.InvariantCulture);
        parkingBonusText.Color = animate && skin is not null ? GarageArt.BonusColor(skin.rarity) : text_color;
    }

    public void SetPlatformSpecificTexts()
    {
        androidText?.SetActive(true);
        iOSText?.SetActive(false);
    }

    public void animateTutorialFinger()
    {
        if (tutorial_finger?.GetComponent<UiRect>() is not { } finger)
        {
            return;
        }
        finger.KillTweens();
        finger.Scale = Vector2.Zero;
        finger.TweenScale(1f, 0.5f).SetEase(Ease.OutElastic, 1.5f, 1.5f);
        if (finger.GameObject.GetComponent<UiGraphic>() is { } g)
        {
            g.Color = g.Color with { A = 0f };
            g.TweenFade(1f, 0.5f).SetEase(Ease.OutElastic, 1.5f, 1.5f);
        }
        finger.GameObject.SetActive(true);
        finger.TweenAnchorPosY(-67.5f, 0.4f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    public void animateStarsPartiles() => stars_particles?.SetActive(true);

    public void animateBeams()
    {
        if (beams is not { } rays)
        {
            return;
        }
        rays.GameObject.SetActive(true);
        rays.KillTweens();
        rays.Scale = Vector2.Zero;
        rays.TweenScale(1f, 0.5f).SetEase(Ease.OutElastic, 1.5f, 1.5f);
        if (rays.GameObject.GetComponent<CanvasGroup>() is { } g)
        {
            g.Alpha = 0f;
            g.TweenFade(0.9f, 0.5f).SetEase(Ease.OutElastic, 1.5f, 1.5f);
        }
        rays.TweenRotation(rays.Rotation + 180f, 3f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
    }

    public void animateBeamsStop()
    {
        if (beams is not { } rays)
        {
            return;
        }
        rays.KillTweens();
        rays.TweenScale(0f, 0.5f).SetEase(Ease.OutElastic, 1.5f, 1.5f);
        rays.GameObject.GetComponent<CanvasGroup>()?.TweenFade(0f, 0.5f).SetEase(Ease.OutElastic, 1.5f, 1.5f);
    }

    /// <summary>
    /// The highlight of a presented car: beams, then three pulses for a new car, or a slow swell and
    /// settle for an upgraded one, after which the label shows the new earnings.
    /// </summary>
    public void animateHighlighted(bool is_new)
    {
        animateBeams();
        var rect = Rect;
        rect.KillTweens();
        if (is_new)
        {
            rect.TweenScale(1.2f, 0.4f).SetLoops(6, LoopType.Yoyo).SetEase(Ease.InOutSine).SetId(HighlightPulseTweenId);
            return;
        }
        var seq = Tween.Sequence().SetId(UpgradeSequenceTweenId).SetTarget(rect.Transform);
        seq.Append(rect.TweenScale(1.2f, 2f).SetEase(Ease.InOutSine).SetId(HighlightPulseTweenId));
        seq.AppendInterval(1f);
        seq.Append(rect.TweenScale(1f, 0.25f).SetEase(Ease.OutSine).SetId(HighlightPulseTweenId));
        seq.AppendCallback(() =>
        {
            if (IsDestroyed || skin is null)
            {
                return;
            }
            SetParkingBonus(skin.GetParkingBonus(skin.carsOwned), false);
        });
    }

    public void animateHighlightedCancel()
    {
        var rect = Rect;
        rect.KillTweens();
        rect.Scale = Vector2.One;
        Tween.Kill(UpgradeSequenceTweenId);
        animateBeamsStop();
    }

    /// <summary>Starts the earnings count-up from the value for one copy fewer to the value now.</summary>
    public void animateUpdatedCar()
    {
        if (skin is not { } car)
        {
            return;
        }
        earning_1 = car.GetParkingBonus(car.carsOwned - 1);
        earning_2 = car.GetParkingBonus(car.carsOwned);
        earning_show_last = (int)earning_1;
        SetParkingBonus((int)earning_1, false);
        earning_show = earning_1;
        earning_animate_time = 0f;
        animating_earnings = true;
    }

    public void animateUpdateCarStop()
    {
        Tween.Kill(UpgradeSequenceTweenId);
        animating_earnings = false;
        if (parkingBonusText is { } label)
        {
            label.KillTweens();
            label.Rect.Scale = Vector2.One;
            label.Color = text_color;
        }
        if (skin is { } car)
        {
            SetParkingBonus(car.GetParkingBonus(car.carsOwned), false);
        }
    }

    /// <summary>A picked-up cell's car grows a little after a moment.</summary>
    public void animateOpenCarForBigCard()
    {
        if (car_object is null || content_car is not { } car)
        {
            return;
        }
        var seq = Tween.Sequence().SetId(OpenCarTweenId).SetTarget(car.Transform);
        seq.AppendInterval(0.1f);
        seq.Append(car.TweenScale(1.5f, 0.3f).SetEase(Ease.OutElastic, 1.5f, 1.5f));
    }

    public void animateCloseCardForBigCard()
    {
        if (car_object is null || content_car is not { } car)
        {
            return;
        }
        Tween.Kill(OpenCarTweenId);
        car.KillTweens();
        car.TweenScale(1f, 0.3f);
    }

    protected override void Update()
    {
        if (!animating_earnings)
        {
            return;
        }
        var t = earning_animate_time + 5f * Time.DeltaTime;
        earning_show = earning_1 + t / 10.5f * (earning_2 - earning_1);
        earning_animate_time = t;
        if ((int)earning_show != earning_show_last)
        {
            earning_show_last = (int)earning_show;
            Audio.PlayClip(GarageArt.Sounds.garage_UpgradeCount, 1f);
            if (parkingBonusText is { } label)
            {
                label.KillTweens();
                label.Rect.Scale = new Vector2(0.9f);
                label.Rect.TweenScale(1f, 0.15f);
            }
        }
        if (earning_show >= earning_2)
        {
            earning_show = earning_2;
            animating_earnings = false;
            SetParkingBonus((int)earning_2, true);
        }
        else
        {
            SetParkingBonus((int)earning_show, true);
        }
    }
}
