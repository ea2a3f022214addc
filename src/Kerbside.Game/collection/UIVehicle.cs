using System.Collections;
using System.Numerics;
using Kerbside.Engine.Animation;
using Kerbside.Engine.Core;
using Kerbside.Engine.Scenes;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Collection;

/// <summary>
/// One car of the lucky wheel's lanes: it drives along its lane on real time at the wheel's speed,
/// leaves when it has crossed the lanes, and when chosen swings into the middle and turns about.
/// </summary>
public sealed class UIVehicle : Component
{
    /// <summary>The wheel whose lanes it drives; it reads the lanes' speed multiplier and size there.</summary>
    public LuckyWheel? wheel;

    /// <summary>Easing of the swing into the middle.</summary>
    public AnimationCurve parkingCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);

    /// <summary>The car model shown.</summary>
    public VehicleSkin? skin;

    /// <summary>Canvas units per second along its lane.</summary>
    public float speed = 800f;

    /// <summary>Degrees about the view axis: 0 drives up, 180 drives down.</summary>
    public float rotation;

    public bool parking;

    // a car picked only for its looks never touches the gameplay draws
    private static readonly Rng LookRng = new(17);

    private UiRect? _rect;

    public UiRect Rect => _rect ??= GetComponent<UiRect>()!;

    /// <summary>Shows the car (a random player car when none is given), seen from above, in the colours of its rarity.</summary>
    public void GenerateSkin(VehicleSkin? targetSkin)
    {
        var all = CarCatalogue.Current.playerCars;
        skin = targetSkin ?? all[LookRng.Range(0, all.Length)];
        foreach (var child in Transform.Children.ToList())
        {
            child.GameObject.Destroy();
        }
        CarLooks.TopDown(Rect, skin);
    }

    protected override void LateUpdate()
    {
        var dt = Time.UnscaledDeltaTime;
        if (parking && speed > 0f)
        {
            speed = MathF.Max(0f, speed - 2f * (wheel?.carSpeed ?? 800f) * dt);
        }
        var mult = wheel?.carSpeedMult ?? 1f;
        var r = rotation * Mathf.Deg2Rad;
        var direction = new Vector2(-MathF.Sin(r), MathF.Cos(r));
        var rect = Rect;
        rect.AnchoredPosition += direction * (speed * mult * dt);
        if (parking || wheel is null)
        {
            return;
        }
        var hy = wheel.carWheelHolder.Size.Y * 0.5f + rect.SizeDelta.Y;
        var p = rect.AnchoredPosition;
        if ((p.X < 0f && p.Y > hy) || (p.X > 0f && p.Y < -hy))
        {
            GameObject.Destroy();
        }
    }

    /// <summary>Swings into the middle of the lanes and turns about, once.</summary>
    public void Park()
    {
        if (parking)
        {
            return;
        }
        parking = true;
        StartSequence(ParkSequence());
    }

    private IEnumerator ParkSequence()
    {
        var rect = Rect;
        var x = rect.AnchoredPosition.X;
        var angle = rect.Rotation;
        var t = 0f;
        while (t < 1f)
        {
            t = MathF.Min(1f, t + 2f * Time.UnscaledDeltaTime);
            var a = parkingCurve.Evaluate(t);
            rect.AnchoredPosition = rect.AnchoredPosition with { X = Mathf.Lerp(x, 0f, a) };
            rect.Rotation = Mathf.Lerp(angle, angle - 180f, a);
            yield return null;
        }
    }

    protected override void OnDestroy()
    {
        wheel?.cars.Remove(this);
    }
}
