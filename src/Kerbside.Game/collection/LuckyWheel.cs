using System.Collections;
using System.Numerics;
using Kerbside.Engine.Animation;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;
using Kerbside.Engine.Scenes;
using Kerbside.Engine.Sequences;
using Kerbside.Engine.Tweening;
using Kerbside.Engine.UI;
using Kerbside.Game.Core;
using Kerbside.Game.Dev;
using Kerbside.Game.Services;
using Kerbside.Game.Sound;
using Kerbside.Game.Street;
using Kerbside.Game.Ui;
using Kerbside.Game.Widgets;

namespace Kerbside.Game.Collection;

/// <summary>
/// The lucky wheel: two lanes of little cars run across the screen, up on the left and down on the
/// right, while the roulette loops. Stop picks the car that is next to reach the middle line; it
/// swings into the middle, the others slow down, it zooms to the front and the result names it a
/// new car or an upgrade. Taking the prize gives its copy and goes on to the garage (or, at the
/// end of a run, on to the next run); while a rewarded break is on offer the player may keep the
/// prize and spin once more. All its motion runs on real time.
/// </summary>
public sealed partial class LuckyWheel : MenuScreen
{
    public static readonly ScreenDeclaration Declaration = new("LuckyWheel")
    {
        Showcases =
        [
            new("wheel", s => CollectionShowcase.Wheel(s, stop: false, fullDeck: false)),
            new("wheelresult", s => CollectionShowcase.Wheel(s, stop: true, fullDeck: false)),
            new("wheelupgrade", s => CollectionShowcase.Wheel(s, stop: true, fullDeck: true)),
        ],
    };

    /// <summary>The wheel's prize kind. Only cars are handed out; see <see cref="StartWheel"/>.</summary>
    public enum Type
    {
        Cars = 0,
        Powerups = 1,
    }

    /// <summary>Where a spin stands.</summary>
    public enum SpinState
    {
        Idle = 0,
        Spinning = 1,
        StopPending = 2,
        Stopping = 3,
        Result = 4,
    }

    /// <summary>Group id of the bonus button's endless pulse.</summary>
    public const int PulseTweenId = 2235;

    /// <summary>The lanes' speed multiplier once the wheel has stopped.</summary>
    public const float carSpeedSlowMult = 0.15f;

    public Type type = Type.Cars;

    public UiText? screenTitle;
    public CanvasGroup? screenTitleCanvasGroup;

    /// <summary>The area of the two lanes; its size sets where cars enter and leave.</summary>
    public UiRect carWheelHolder = null!;

    /// <summary>Controls while spinning (the stop button).</summary>
    public GameObject? spinUIHolder;

    /// <summary>The result panel.</summary>
    public GameObject? doneUIHolder;

    /// <summary>Where the chosen car is shown once chosen: a layer over the lanes, the same size and place.</summary>
    public UiRect? prizeLayer;

    /// <summary>The prize as a 3D model on the result, turning; it takes over from the lane car once it has zoomed in.</summary>
    public CarModelView? prizeView;

    /// <summary>The prize's big card (the garage's card, without its upgrade control).</summary>
    public CarCardBig? bigCardPrefabClone;

    /// <summary>Where the chosen car comes to rest on the result, in the lanes' coordinates.</summary>
    public Vector2 prizePosition = new(0f, 100f);

    /// <summary>The length of the chosen car on the result, in canvas units.</summary>
    public float prizeLength = 560f;

    public UiButton? getAnotherButton;
    public UiButton? takePrizeButton;
    public UiButton? noThanksButton;
    public CanvasGroup? popupCanvasGroup;

    /// <summary>Dims the lanes behind the chosen car.</summary>
    public UiImage? darkFade;

    public AudioSource? rouletteLoopSource;
    public AudioClip? getCarPrize;

    /// <summary>Easing of the zoom and of the result's fade.</summary>
    public AnimationCurve carZoomCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);

    public bool playerHasCar;

    /// <summary>The wheel is spinning (lanes running, roulette loop on).</summary>
    public bool active;

    public readonly List<UIVehicle> cars = [];

    public UIVehicle? chosenCar;

    /// <summary>Canvas units per street unit of a lane car.</summary>
    public float carSize = 90f;

    /// <summary>Lane speed in canvas units per second.</summary>
    public float carSpeed = 800f;

    public float carSpeedMult = 1f;

    /// <summary>The car of the last prize taken on this visit (empty at opening).</summary>
    public string previousRecievedCar = "";

    public SpinState state;

    private SequenceHandle? _leftLane;
    private SequenceHandle? _rightLane;
    private SequenceHandle? _result;
    private SequenceHandle? _title;
    private bool _prizeTaken;
    private bool _bonusOffered;
    private bool _bonusUsed;
    private bool _waitingForBreak;

    public LuckyWheel()
    {
        closePreviousMenu = true;
        autoOrder = true;
        resetAlphaOnOpen = true;
        closeDuration = 0.24f;
    }

    /// <summary>The bonus spin is offered: a break is available and the machine is online.</summary>
    public static bool BonusAvailable =>
        BraskKit.isRewardedAvailable(BraskKitApp.ad_rewarded_luckywheel_bonus) && (The.gameLogic?.CheckInternetConnection() ?? false);

    public override void Open(bool useAnimation = true, bool setPreviousMenu = true)
    {
        if (open)
        {
            return;
        }
        base.Open(useAnimation, setPreviousMenu);
        if (popupCanvasGroup is not null)
        {
            popupCanvasGroup.Alpha = 0f;
        }
        if (screenTitle is not null)
        {
            screenTitle.Text = BraskKit.getLocalizedString("win_a_car");
        }
        _bonusOffered = BonusAvailable;
        _bonusUsed = false;
        ShowResultButtons();
        doneUIHolder?.SetActive(false);
        spinUIHolder?.SetActive(false);
        playerHasCar = false;
        previousRecievedCar = "";
        The.gameUI?.ShowBG(false);
        // every opening spends the stars, whichever way it was reached
        Var.stars = 0;
        Var.Save();
        StartWheel(Type.Cars);
        The.player?.GameObject.SetActive(false);
        The.gameUI?.HideCurrency();
    }

    public override void Close(bool useAnimation = true)
    {
        base.Close(useAnimation);
        StopCarSpawning();
        active = false;
        state = SpinState.Idle;
    }

    /// <summary>
    /// Starts a spin: fresh lanes, the stop button, the roulette. Ignored while a spin runs. The
    /// wheel hands out cars only, so a request for the power-up kind spins for a car as well.
    /// </summary>
    public void StartWheel(Type targetType)
    {
        if (active)
        {
            return;
        }
        DestroyAllCars();
        bigCardPrefabClone?.Hide();
        prizeView?.Show((VehicleSkin?)null);
        SwitchTitle(BraskKit.getLocalizedString("win_a_car"));
        darkFade?.GameObject.SetActive(false);
        doneUIHolder?.SetActive(false);
        spinUIHolder?.SetActive(true);
        ClearPrize();
        Tween.Kill(PulseTweenId);
        foreach (var button in new[] { getAnotherButton, takePrizeButton })
        {
            if (button is not null)
            {
                button.Rect.KillTweens();
                button.Rect.Scale = Vector2.Zero;
            }
        }
        active = true;
        carSpeedMult = 1f;
        type = Type.Cars;
        chosenCar = null;
        _prizeTaken = false;
        state = SpinState.Spinning;
        StopCarSpawning();
        carWheelHolder.GameObject.SetActive(true);
        RefillBagIfEmpty();
        _leftLane = StartSequence(CarWheelSequence(ParkDirection.Left));
        _rightLane = StartSequence(CarWheelSequence(ParkDirection.Right));
        if (spinUIHolder?.GetComponent<UiRect>() is { } stop)
        {
            stop.Scale = Vector2.Zero;
            stop.TweenScale(1f, 0.4f).SetDelay(0.3f).SetEase(Ease.OutElastic, 0.75f, 1f).SetUpdate(true);
        }
    }

    /// <summary>The stop button: the wheel stops on the next car to reach the middle, as soon as one qualifies.</summary>
    public void StopWheel()
    {
        if (state != SpinState.Spinning)
        {
            return;
        }
        state = SpinState.StopPending;
        spinUIHolder?.SetActive(false);
        The.gameUI?.ClickFeedback();
        TryChooseStopCar();
    }

    // A stop waits for a lane car that can still reach the middle in time; lanes are spawned without
    // pause, so one comes within moments.
    private void TryChooseStopCar()
    {
        var positions = new Vector2[cars.Count];
        for (var i = 0; i < cars.Count; i++)
        {
            positions[i] = cars[i].Rect.AnchoredPosition;
        }
        var index = ChooseStopCar(positions);
        if (index < 0)
        {
            return;
        }
        chosenCar = cars[index];
        active = false;
        state = SpinState.Stopping;
        Haptics.Impact(HapticImpact.Heavy);
        if (getCarPrize is not null)
        {
            Audio.PlayClip(getCarPrize, 1f);
        }
        _result = StartSequence(StopWheelCoroutine(chosenCar));
    }

    protected override void Update()
    {
        if (state == SpinState.StopPending)
        {
            TryChooseStopCar();
        }
        UpdateRouletteSound();
    }

    private void UpdateRouletteSound()
    {
        if (rouletteLoopSource is not { } loop)
        {
            return;
        }
        var dt = Time.UnscaledDeltaTime;
        if (active && open)
        {
            if (!loop.IsPlaying && Audio.enabled)
            {
                loop.Volume = 0f;
                loop.Play();
            }
            if (loop.Volume < 1f)
            {
                loop.Volume = MathF.Min(1f, loop.Volume + dt);
            }
        }
        else if (loop.IsPlaying)
        {
            loop.Volume -= dt;
            if (loop.Volume <= 0f)
            {
                loop.Stop();
            }
        }
    }

    /// <summary>One lane: a car enters at the lane's end as soon as the last one has made room.</summary>
    private IEnumerator CarWheelSequence(ParkDirection dir)
    {
        UIVehicle? lastVehicle = null;
        var (carlist, introCompleted) = LaneCars(previousRecievedCar);
        while (true)
        {
            var half = carWheelHolder.Size * 0.5f;
            var car = NextLaneCar(carlist, introCompleted);
            if (car is null)
            {
                // nothing to draw this frame; the lane tries again on the next
                yield return null;
                continue;
            }
            if (lastVehicle is { IsDestroyed: false } last)
            {
                var gap = (last.skin?.vehicleLength ?? 0f) * carSize * 0.5f + car.vehicleLength * carSize * 0.5f + 32f;
                var y = last.Rect.AnchoredPosition.Y;
                var room = dir == ParkDirection.Right ? y < half.Y - gap : y > gap - half.Y;
                if (!room)
                {
                    yield return null;
                    continue;
                }
            }
            var position = dir == ParkDirection.Right ? new Vector2(half.X * 0.5f, half.Y) : new Vector2(-half.X * 0.5f, -half.Y);
            lastVehicle = SpawnVehicle(position, dir == ParkDirection.Right ? 180f : 0f, car);
            yield return null;
        }
    }

    /// <summary>A lane car at the lane's end, driving along it.</summary>
    public UIVehicle SpawnVehicle(Vector2 spawnPos, float rotation, VehicleSkin skin)
    {
        var rect = UiRect.Create("LaneCar", carWheelHolder);
        rect.Place(UiAnchor.Center, spawnPos, new Vector2(skin.vehicleLength * carSize * 0.55f, skin.vehicleLength * carSize));
        var vehicle = rect.GameObject.AddComponent(new UIVehicle { wheel = this, rotation = rotation, speed = carSpeed });
        vehicle.GenerateSkin(skin);
        vehicle.Angle = -rotation;
        cars.Add(vehicle);
        return vehicle;
    }

    public void DestroyAllCars()
    {
        if (chosenCar is { IsDestroyed: false } shown && !cars.Contains(shown))
        {
            shown.GameObject.Destroy();
        }
        foreach (var car in cars.ToArray())
        {
            if (!car.IsDestroyed)
            {
                car.GameObject.Destroy();
            }
        }
        cars.Clear();
        chosenCar = null;
    }

    public void StopCarSpawning()
    {
        _leftLane?.Stop();
        _rightLane?.Stop();
        _leftLane = null;
        _rightLane = null;
    }

    // The chosen car comes to the middle line, swings in, and zooms to the front with its result.
    private IEnumerator StopWheelCoroutine(UIVehicle car)
    {
        playerHasCar = false;
        while (!car.IsDestroyed && !ReadyToPark(car.Rect.AnchoredPosition))
        {
            yield return null;
        }
        if (car.IsDestroyed || car.skin is not { } skin)
        {
            // the car was taken off the lanes under the stop (a new spin): nothing to show
            yield break;
        }
        car.Park();
        yield return Wait.RealSeconds(0.5f);

        if (prizeLayer is not null)
        {
            var at = car.Rect.AnchoredPosition;
            car.Transform.SetParent(prizeLayer.Transform, keepWorld: false);
            car.Rect.AnchoredPosition = at;
        }
        var from = car.Rect.AnchoredPosition;
        var fromScale = car.Rect.Scale;
        // nose to the right, by the shorter way round
        var turn = Mathf.Wrap360(car.Angle + 90f);
        if (turn > 180f)
        {
            turn -= 360f;
        }
        var fromAngle = turn - 90f;
        carSpeedMult = carSpeedSlowMult;
        if (darkFade is not null)
        {
            darkFade.Alpha = 0f;
            darkFade.GameObject.SetActive(true);
        }
        var owned = OwnedCopies(skin.carName);
        playerHasCar = owned > 0;
        ShowResult(skin, owned);
        if (bigCardPrefabClone is { } card)
        {
            // the card flies in from the car as the car comes to the front
            card.animateCardOpen(car.Rect.CanvasPosition, LuckyWheelLayout.PrizeCardPosition, 0.15f, LuckyWheelLayout.PrizeCardScale);
            // the car on the card's stage shows once the lane car has landed there
            prizeView?.Show((VehicleSkin?)null);
        }

        // the car rises to the front of the result, upright and large
        var target = prizePosition;
        var targetScale = new Vector2(prizeLength / MathF.Max(1f, car.Rect.SizeDelta.Y));
        var t = 0f;
        while (t < 1f)
        {
            t = MathF.Min(1f, t + 2f * Time.UnscaledDeltaTime);
            var c = carZoomCurve.Evaluate(t);
            if (darkFade is not null)
            {
                darkFade.Alpha = 0.75f * c;
            }
            if (!car.IsDestroyed)
            {
                car.Rect.AnchoredPosition = Vector2.Lerp(from, target, c);
                car.Rect.Scale = Vector2.Lerp(fromScale, targetScale, c);
                car.Angle = Mathf.Lerp(fromAngle, -90f, c);
            }
            carSpeedMult = Mathf.Lerp(1f, carSpeedSlowMult, c);
            yield return null;
        }

        state = SpinState.Result;
        doneUIHolder?.SetActive(true);
        if (prizeView is not null && !car.IsDestroyed)
        {
            // the model takes over from the lane car in the same place
            car.GameObject.SetActive(false);
            prizeView.Show(skin);
            prizeView.turning = true;
            var rect = prizeView.GetComponent<UiRect>()!;
            rect.Scale = new Vector2(0.7f);
            rect.TweenScale(1f, 0.5f).SetEase(Ease.OutElastic, 1.5f, 1.5f).SetUpdate(true);
        }
        if (takePrizeButton is not null)
        {
            GameOver.PopIn(takePrizeButton.Rect, 0.5f);
        }
        var fade = 0f;
        while (fade < 1f)
        {
            fade = MathF.Min(1f, fade + Time.UnscaledDeltaTime);
            if (popupCanvasGroup is not null)
            {
                popupCanvasGroup.Alpha = carZoomCurve.Evaluate(fade);
            }
            yield return null;
        }
        if (_bonusOffered && !_bonusUsed && BonusAvailable && getAnotherButton is not null)
        {
            PopInThenPulse(getAnotherButton.Rect, 0f);
        }
        if (noThanksButton is not null && noThanksButton.GameObject.ActiveSelf)
        {
            GameOver.PopIn(noThanksButton.Rect, BraskKit.gameConfig.luckyWheelNoThanksDelay);
        }
        _result = null;
    }

    /// <summary>Fills the result for the chosen car: the big card of a new car (badge and light), or of an upgrade with the earnings it adds.</summary>
    private void ShowResult(VehicleSkin skin, int owned)
    {
        var display = skin.Clone();
        display.carsOwned = Math.Max(owned, 1);
        SwitchTitle(BraskKit.getLocalizedString(playerHasCar ? "garage_upgrade" : "garage_new_car"));
        if (bigCardPrefabClone is not { } card)
        {
            return;
        }
        card.prepareCarCard(display);
        card.abilityUpgrade?.GameObject.SetActive(false);
        card.new_badge?.SetActive(!playerHasCar);
        if (playerHasCar)
        {
            card.SetParkingBonusWithUpdate(display.GetParkingBonus(-1), display.GetParkingBonusIncrease(1));
        }
        else
        {
            card.HideGain();
            card.showBeams();
        }
    }

    private void ClearPrize()
    {
        _result?.Stop();
        _result = null;
    }

    /// <summary>
    /// Takes the prize of this spin (once per spin): the car's copy joins the collection. With
    /// <paramref name="shouldReset"/> the wheel is left: on to the next run after a run's end, else
    /// to the garage, which presents the car.
    /// </summary>
    public void TakePrize(bool shouldReset)
    {
        if (state != SpinState.Result || _prizeTaken || _waitingForBreak || chosenCar?.skin is not { } skin)
        {
            return;
        }
        _prizeTaken = true;
        GivePrize(skin);
        previousRecievedCar = skin.carName;
        if (!shouldReset)
        {
            return;
        }
        Leave();
    }

    // Leaving the wheel after the prize: a run's end goes on to the next run (counted as the run it
    // was), the menus go to the garage.
    private void Leave()
    {
        var ui = The.gameUI;
        if (GameLogic.GAME_STATE == GameState.GameOver)
        {
            Close(true);
            ui?.ContinueGame();
            return;
        }
        ui?.OpenMainMenu();
        ui?.OpenGarageForNewCars();
    }

    /// <summary>The bonus spin: after a rewarded break the player keeps this prize and spins again (once per opening).</summary>
    public void GetAnotherAd()
    {
        if (state != SpinState.Result || _prizeTaken || _bonusUsed || _waitingForBreak)
        {
            return;
        }
        _waitingForBreak = true;
        BraskKit.showRewarded(BraskKitApp.ad_rewarded_luckywheel_bonus, GetAnotherCallback);
    }

    public void GetAnotherCallback(bool wasRewarded)
    {
        _waitingForBreak = false;
        if (!wasRewarded || IsDestroyed)
        {
            return;
        }
        _bonusUsed = true;
        TakePrize(false);
        StartWheel(Type.Cars);
        ShowResultButtons();
    }

    /// <summary>The result's controls: the bonus spin and no thanks while the bonus is on offer, else take the prize.</summary>
    private void ShowResultButtons()
    {
        var bonus = _bonusOffered && !_bonusUsed;
        getAnotherButton?.GameObject.SetActive(bonus);
        noThanksButton?.GameObject.SetActive(bonus);
        takePrizeButton?.GameObject.SetActive(!bonus);
        foreach (var button in new[] { getAnotherButton, takePrizeButton, noThanksButton })
        {
            if (button is not null)
            {
                button.Rect.Scale = Vector2.Zero;
            }
        }
    }

    /// <summary>A fresh spin after a rewarded break.</summary>
    public void StartAgainAd()
    {
        if (_waitingForBreak)
        {
            return;
        }
        _waitingForBreak = true;
        BraskKit.showRewarded(BraskKitApp.ad_rewarded_luckywheel, ResetWheelCallback);
    }

    public void ResetWheelCallback(bool wasRewarded)
    {
        _waitingForBreak = false;
        if (wasRewarded && !IsDestroyed)
        {
            StartWheel(Type.Cars);
        }
    }

    public void didSelectedNextFreeSpin() => StartWheel(Type.Cars);

    /// <summary>The title fades to the new text (nothing when it already reads so).</summary>
    public void SwitchTitle(string newTitle)
    {
        if (screenTitle is null || screenTitle.Text == newTitle)
        {
            return;
        }
        _title?.Stop();
        _title = StartSequence(SwitchTitleSequence(newTitle));
    }

    private IEnumerator SwitchTitleSequence(string newTitle)
    {
        var group = screenTitleCanvasGroup;
        var t = group is null ? 1f : 1f - group.Alpha;
        while (t < 1f && group is not null)
        {
            t += 6f * Time.UnscaledDeltaTime;
            group.Alpha = MathF.Max(0f, 1f - t);
            yield return null;
        }
        screenTitle!.Text = newTitle;
        t = 0f;
        while (t < 1f && group is not null)
        {
            t += 6f * Time.UnscaledDeltaTime;
            group.Alpha = MathF.Min(1f, t);
            yield return null;
        }
        _title = null;
    }

    /// <summary>The colour of a rarity on the wheel.</summary>
    public static Color GetRarityColor(CarRarity rarity) => UiKit.RarityColor(rarity);

    private static void PopInThenPulse(UiRect rect, float delay)
    {
        rect.KillTweens();
        rect.Scale = Vector2.Zero;
        var s = Tween.Sequence().SetTarget(rect.Transform).SetUpdate(true);
        s.AppendInterval(delay);
        s.Append(rect.TweenScale(1f, 0.4f).SetEase(Ease.OutElastic, 0.75f, 1f));
        s.AppendCallback(() =>
        {
            if (!rect.IsDestroyed)
            {
                rect.TweenScale(1.085f, 0.5f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetUpdate(true).SetId(PulseTweenId);
            }
        });
    }
}
