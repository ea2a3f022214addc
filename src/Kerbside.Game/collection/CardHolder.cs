using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Scenes;
using Kerbside.Engine.Tweening;
using Kerbside.Engine.UI;
using Kerbside.Game.Core;
using Kerbside.Game.Services;

namespace Kerbside.Game.Collection;

/// <summary>One card of the reveal's stack: the big card of a won car, its copies, its earnings and their gain.</summary>
public sealed class CardHolder : Component
{
    /// <summary>The reward card shown.</summary>
    public CardStruct str;

    /// <summary>The big car card shown on this holder (the garage's card, without its upgrade control).</summary>
    public CarCardBig? card;

    /// <summary>"3 CARDS" over the card; empty for a single copy.</summary>
    public UiText? countLabel;

    /// <summary>"EARNS $20".</summary>
    public UiText? earnLabel;

    /// <summary>"+$6": what the copies add, while they add something.</summary>
    public UiText? gainLabel;

    public GameObject? new_badge;

    /// <summary>The light behind a new or offered card.</summary>
    public UiRect? beams;

    /// <summary>The glowing rim of a legendary card.</summary>
    public GameObject? borderParticles;

    /// <summary>Darkens the cards further back in the stack.</summary>
    public UiImage? darkLayer;

    public UiRect Rect => GetComponent<UiRect>()!;

    /// <summary>The card is of a car the player did not own (its badge shows once it is at the front).</summary>
    public bool IsNew => str.isNewCard || new_badge is { ActiveSelf: true };

    public void SetNewBadge(bool shown) => new_badge?.SetActive(shown);

    /// <summary>
    /// A card at the back of the stack shows only its edges beside the front card: its car, its texts, its bars
    /// and its ability box are left out until it comes to the front, so that they are not drawn for nothing.
    /// </summary>
    public void SetAtBack(bool back)
    {
        if (card is not { } big)
        {
            return;
        }
        big.carView?.GameObject.SetActive(!back);
        big.carNameLabel?.GameObject.SetActive(!back);
        big.rarityLabel?.GameObject.SetActive(!back);
        big.earnLabel?.GameObject.SetActive(!back);
        big.status_bar_size?.GameObject.SetActive(!back);
        big.status_bar_speed?.GameObject.SetActive(!back);
        big.abilityDescriptionHolder?.SetActive(!back);
    }

    public void SetCount(int copies)
    {
        if (countLabel is not null)
        {
            countLabel.Text = copies <= 1 ? "" : CopiesText(copies);
            countLabel.Transform.Parent?.GameObject.SetActive(copies > 1);
        }
    }

    /// <summary>"1 CARD", "3 CARDS".</summary>
    public static string CopiesText(int copies) => copies + " " + BraskKit.getLocalizedString(copies == 1 ? "card" : "cards");

    /// <summary>The earnings per park, and the gain the copies bring when there is one.</summary>
    public void SetEarnings(int valueNow, int? gain, string? color)
    {
        if (earnLabel is not null)
        {
            earnLabel.Text = BraskKit.getLocalizedString("garage_car_earns") + " $" + valueNow;
        }
        if (gainLabel is not null)
        {
            gainLabel.GameObject.SetActive(gain is not null);
            gainLabel.Text = "+$" + (gain ?? 0);
        }
    }

    public void SetDarkness(float alpha)
    {
        if (darkLayer is not null)
        {
            darkLayer.Alpha = alpha;
            darkLayer.GameObject.SetActive(alpha > 0f);
        }
    }

    public void FadeDarkness(float alpha, float duration)
    {
        if (darkLayer is null)
        {
            return;
        }
        darkLayer.GameObject.SetActive(true);
        darkLayer.KillTweens();
        darkLayer.TweenFade(alpha, duration).SetEase(Ease.OutSine).SetUpdate(true);
    }

    /// <summary>The light behind the card comes up and turns slowly.</summary>
    public void ShowBeams()
    {
        if (card is not null)
        {
            card.showBeams();
            return;
        }
        if (beams is null)
        {
            return;
        }
        beams.GameObject.SetActive(true);
        beams.KillTweens();
        beams.Scale = new Vector2(0.3f);
        beams.TweenScale(1f, 0.5f).SetEase(Ease.OutBack).SetUpdate(true);
        beams.TweenRotation(beams.Rotation - 360f, 12f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental).SetUpdate(true);
    }

    public void SetLegendaryBorder(bool shown) => borderParticles?.SetActive(shown);
}

/// <summary>One entry of the reveal's final grid: a small card with its copies under it.</summary>
public sealed class SmallCardHolderController : Component
{
    public UiText? countLabel;

    /// <summary>The garage's car cell shown in the entry.</summary>
    public GarageCarCell? smallCard;

    public UiRect Rect => GetComponent<UiRect>()!;

    public CardStruct str;
}
