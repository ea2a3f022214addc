using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Scenes;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Collection;

/// <summary>
/// Where a collection screen shows a car: the holder of the car picture inside a cell or a card. It
/// makes the picture for a car and removes it again; the cells and cards only say which car.
/// </summary>
public sealed class CarModelView : Component
{
    /// <summary>The picture now shown, or none.</summary>
    public GameObject? car_object;

    /// <summary>The car shown, or none.</summary>
    public VehicleSkin? shown;

    public UiRect Holder => GameObject.GetComponent<UiRect>()!;

    public void Show(VehicleSkin car)
    {
        Clear();
        shown = car;
        car_object = BuildSidePicture(Holder, car).GameObject;
    }

    public void Clear()
    {
        car_object?.Destroy();
        car_object = null;
        shown = null;
    }

    // A side view of the car in its paint: body, cabin with windows, wheels; as large as the holder allows.
    private static UiRect BuildSidePicture(UiRect holder, VehicleSkin car)
    {
        var root = UiRect.Create("Car", holder).Stretch();
        var paint = car.color.A > 0f ? car.color : UiKit.Red;
        if (paint.R > 0.93f && paint.G > 0.93f && paint.B > 0.93f)
        {
            // the catalogue's white means "no paint of its own": the car's trim colour reads better
            paint = car.style.accent.A > 0f && !(car.style.accent.R > 0.93f && car.style.accent.G > 0.93f && car.style.accent.B > 0.93f)
                ? car.style.accent
                : UiKit.RarityColor(car.rarity);
        }
        var longBody = car.vehicleLength > 1.5f;
        var bodyW = longBody ? 0.92f : 0.8f;
        var shadow = UiKit.Image(root, "Shadow", new Color(0f, 0f, 0.05f, 0.28f), 20f);
        shadow.Rect.SetAnchors(new Vector2(0.5f - bodyW / 2f, 0.12f), new Vector2(0.5f + bodyW / 2f, 0.2f));
        shadow.Rect.SizeDelta = Vector2.Zero;
        var cabin = UiKit.Image(root, "Cabin", Color.Lerp(paint, Color.Black, 0.12f), 26f);
        cabin.Rect.SetAnchors(new Vector2(0.5f - bodyW * 0.3f, 0.42f), new Vector2(0.5f + bodyW * 0.22f, 0.78f));
        cabin.Rect.SizeDelta = Vector2.Zero;
        var window = UiKit.Image(cabin.Rect, "Window", new Color(0.62f, 0.86f, 1f), 16f);
        window.Rect.Stretch(10f, 6f, 10f, 10f);
        var pillar = UiKit.Image(window.Rect, "Pillar", Color.Lerp(paint, Color.Black, 0.12f));
        pillar.Rect.SetAnchors(new Vector2(0.52f, 0f), new Vector2(0.58f, 1f));
        pillar.Rect.SizeDelta = Vector2.Zero;
        var body = UiKit.Image(root, "Body", paint, 30f);
        body.Rect.SetAnchors(new Vector2(0.5f - bodyW / 2f, 0.2f), new Vector2(0.5f + bodyW / 2f, 0.5f));
        body.Rect.SizeDelta = Vector2.Zero;
        var gloss = UiKit.Image(body.Rect, "Gloss", new Color(1f, 1f, 1f, 0.25f), 14f);
        gloss.Rect.SetAnchors(new Vector2(0.06f, 0.6f), new Vector2(0.94f, 0.86f));
        gloss.Rect.SizeDelta = Vector2.Zero;
        var light = UiKit.Image(body.Rect, "Light", new Color(1f, 0.95f, 0.6f), 8f);
        light.Rect.SetAnchors(new Vector2(0.9f, 0.42f), new Vector2(0.98f, 0.62f));
        light.Rect.SizeDelta = Vector2.Zero;
        foreach (var x in (ReadOnlySpan<float>)[0.5f - bodyW * 0.3f, 0.5f + bodyW * 0.3f])
        {
            var tyre = UiKit.Image(root, "Wheel", new Color(0.12f, 0.12f, 0.16f));
            tyre.Shape = UiShape.Circle;
            tyre.Rect.SetAnchors(new Vector2(x, 0.22f));
            tyre.Rect.SizeDelta = new Vector2(MathF.Max(18f, holder.SizeDelta.X * 0.19f));
            var hub = UiKit.Image(tyre.Rect, "Hub", new Color(0.78f, 0.8f, 0.86f));
            hub.Shape = UiShape.Circle;
            hub.Rect.Stretch(tyre.Rect.SizeDelta.X * 0.3f, tyre.Rect.SizeDelta.X * 0.3f, tyre.Rect.SizeDelta.X * 0.3f, tyre.Rect.SizeDelta.X * 0.3f);
        }
        return root;
    }
}
