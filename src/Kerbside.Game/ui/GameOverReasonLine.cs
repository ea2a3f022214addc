using System.Collections;
using System.Numerics;
using Kerbside.Engine.Animation;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Scenes;
using Kerbside.Engine.Tweening;
using Kerbside.Engine.UI;
using Kerbside.Game.Core;
using Kerbside.Game.Driving;
using Kerbside.Game.Services;
using Kerbside.Game.Street;
using Kerbside.Game.Widgets;

namespace Kerbside.Game.Ui;

/// <summary>
/// The speech bubble by the car that says why the run was lost ("CRASHED!", "NO PARKING!"...). It follows
/// the car across the screen; after a crash it appears once the car has come to rest.
/// </summary>
public sealed class GameoverReasonLine : Component
{
    /// <summary>Below this speed a crashed car counts as come to rest.</summary>
    public const float RestSpeed = 0.5f;

    public UiRect rect = null!;
    public UiText? reasonLabel;

    /// <summary>Trigger "Appear".</summary>
    public Animator? anim;

    /// <summary>Follow the player's car on the screen.</summary>
    public bool followTarget = true;

    private Kerbside.Engine.Sequences.SequenceHandle? _waitForRest;

    /// <summary>The text key of the reason shown in the bubble, or none where the bubble says nothing.</summary>
    public static string? ReasonKey(LoseType type) => type switch
    {
        LoseType.Crash => "crashed",
        LoseType.IllegalPark => "no_parking",
        LoseType.BadPark => "too_soon",
        LoseType.OverPark => "too_far",
        _ => null,
    };

    /// <summary>Shows the bubble with the text (an empty text hides it); a crashed car's bubble waits until the car is at rest.</summary>
    public void Setup(string text)
    {
        // A bubble with nothing to say would only be a white blob by the car.
        GameObject.SetActive(!string.IsNullOrEmpty(text));
        if (reasonLabel is not null)
        {
            reasonLabel.Text = text;
        }
        if (anim is null)
        {
            return;
        }
        _waitForRest?.Stop();
        _waitForRest = null;
        if (The.player is { state: Vehicle.State.Crashed })
        {
            // Hidden until it appears: the bubble must not hang in the air while the car still tumbles.
            rect.Scale = Vector2.Zero;
            _waitForRest = StartSequence(AppearWhenAtRest());
            return;
        }
        anim.SetTrigger("Appear");
    }

    /// <summary>True when the crashed car's body has stopped (or there is no body to wait for).</summary>
    public static bool CarAtRest(Player? car)
    {
        if (car is null || car.IsDestroyed)
        {
            return true;
        }
        var body = car.GetComponentInChildren<Rigidbody>();
        return body is null || body.IsSleeping || body.Velocity.Length() < RestSpeed;
    }

    private IEnumerator AppearWhenAtRest()
    {
        while (!CarAtRest(The.player))
        {
            yield return null;
        }
        anim?.SetTrigger("Appear");
        _waitForRest = null;
    }

    /// <summary>
    /// True while a screen that stands over the whole street is open (the card reveal, the missions, the
    /// wheel, the garage, the store): the bubble speaks of the car on the street and hides under them.
    /// </summary>
    public static bool StreetCovered(GameUI ui) =>
        ui.cardsCollectController is { open: true } || ui.missionScreen is { open: true } || ui.luckyWheel is { open: true }
        || ui.garage is { open: true } || ui.storeController is { open: true };

    protected override void LateUpdate()
    {
        if (The.gameUI is { } shown)
        {
            var visible = !StreetCovered(shown);
            foreach (var part in rect.Transform.Children)
            {
                if (part.GameObject.ActiveSelf != visible)
                {
                    part.GameObject.SetActive(visible);
                }
            }
        }
        if (!followTarget || The.player is not { IsDestroyed: false } car || The.gameUI is not { } ui)
        {
            return;
        }
        var body = car.GetComponentInChildren<Rigidbody>();
        var centre = body is not null ? body.WorldCenterOfMass : car.Transform.Position + new Vector3(0f, 0.5f, 0f);
        var at = Korvel.UI.UI.WorldToCanvas(rect, centre + new Vector3(0f, 0.25f, 0.25f), ui.canvasRect);
        if (ui.gameOver is { open: true } && at.Y < GameOverLayout.ScoreBarTop)
        {
            // over the result's score bar it would hide the run's money: it stands on the bar instead
            at.Y = GameOverLayout.ScoreBarTop + 10f;
        }
        rect.AnchoredPosition = KeepInside(at, rect.Size, ui.canvasRect.Size);
    }

    /// <summary>
    /// The bubble's place (its pivot is the middle of its foot) moved just enough that it lies wholly on the
    /// canvas: a car crashed by the left or right edge would otherwise cut "CRASHED!" in half.
    /// </summary>
    public static Vector2 KeepInside(Vector2 at, Vector2 bubble, Vector2 canvas)
    {
        const float Margin = 16f;
        var roomX = MathF.Max(0f, canvas.X / 2f - bubble.X / 2f - Margin);
        var low = -canvas.Y / 2f + Margin;
        var high = MathF.Max(low, canvas.Y / 2f - bubble.Y - Margin);
        return new Vector2(Math.Clamp(at.X, -roomX, roomX), Math.Clamp(at.Y, low, high));
    }

    internal static GameoverReasonLine Build(UiRect root)
    {
        var holder = UiRect.Create("GameoverReasonLine", root).Place(UiAnchor.Center, Vector2.Zero, new Vector2(520f, 170f));
        holder.Pivot = new Vector2(0.5f, 0f);
        var tail = UiKit.Image(holder, "Tail", UiKit.Cream);
        tail.Shape = UiShape.Polygon;
        tail.Points = [new Vector2(0.3f, 1f), new Vector2(0.7f, 1f), new Vector2(0.5f, 0f)];
        tail.Rect.Place(UiAnchor.Bottom, new Vector2(0f, -26f), new Vector2(70f, 50f));
        var bubble = UiKit.Image(holder, "Bubble", UiKit.Cream, 60f);
        bubble.Rect.Stretch(0f, 20f, 0f, 0f);
        var label = UiKit.Label(bubble.Rect, "Reason", "", 72f, UiKit.Red, outline: 0f);
        label.ShadowOffset = Vector2.Zero;
        label.Rect.Stretch(24f, 10f, 24f, 10f);
        var line = holder.GameObject.AddComponent<GameoverReasonLine>();
        line.rect = holder;
        line.reasonLabel = label;
        var anim = holder.GameObject.AddComponent<Animator>();
        anim.Bind("Appear", _ =>
        {
            holder.Scale = Vector2.Zero;
            holder.TweenScale(1f, 0.45f).SetEase(Ease.OutElastic, 0.75f, 1f).SetUpdate(true);
        });
        line.anim = anim;
        holder.GameObject.SetActive(false);
        return line;
    }
}

public sealed partial class GameUI
{
    /// <summary>The speech bubble that says why the run was lost.</summary>
    public GameoverReasonLine? gameoverSpeechBubble;

    /// <summary>
    /// Tells why the run was lost: a crash or a failed park in the bubble by the car; a run out of
    /// parkings on the last-car label (when counting is in force and the level is not complete).
    /// </summary>
    public void AnimateGameoverReasonLine(LoseType type)
    {
        if (type == LoseType.NoCarsLeft)
        {
            if (GameLogic.PARKINGS_LEFT == 0 && The.gameLogic is { levelComplete: false } && ParkingCountingInForce)
            {
                ShowCarText("no_more_cars");
            }
            return;
        }
        var key = GameoverReasonLine.ReasonKey(type);
        gameoverSpeechBubble?.Setup(key is null ? "" : BraskKit.getLocalizedString(key));
    }
}
