using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Collection;

/// <summary>How the collection screens draw a car in the interface where no model is shown.</summary>
public static class CarLooks
{
    /// <summary>
    /// A car seen from above, filling <paramref name="rect"/> (its length along the rect's height,
    /// nose up): a glow of its rarity under it, its body in its own colour with its trim stripe,
    /// windscreen, rear window and lights.
    /// </summary>
    public static void TopDown(UiRect rect, VehicleSkin skin)
    {
        var size = rect.SizeDelta;
        var rarity = UiKit.RarityColor(skin.rarity);
        var glow = UiKit.Image(rect, "Glow", rarity.WithAlpha(0.45f), size.X * 0.5f);
        glow.Rect.Stretch(-size.X * 0.18f, -size.X * 0.18f, -size.X * 0.18f, -size.X * 0.18f);
        var shadow = UiKit.Image(rect, "Shadow", new Color(0f, 0f, 0.05f, 0.45f), size.X * 0.32f);
        shadow.Rect.Stretch(-2f, -size.Y * 0.06f, -2f, size.Y * 0.02f);
        var body = UiKit.Image(rect, "Body", skin.color, size.X * 0.3f);
        body.Rect.Stretch();
        body.Shape = UiShape.VerticalGradient;
        body.BottomColor = Color.Lerp(skin.color, UiKit.Ink, 0.3f);
        var stripe = UiKit.Image(body.Rect, "Stripe", skin.style.accent.WithAlpha(0.85f), 0f);
        stripe.Rect.Place(UiAnchor.Center, Vector2.Zero, new Vector2(size.X * 0.16f, size.Y * 0.96f));
        var glass = new Color(0.12f, 0.17f, 0.28f, 0.92f);
        var front = UiKit.Image(body.Rect, "Windscreen", glass, size.X * 0.12f);
        front.Rect.Place(UiAnchor.Top, new Vector2(0f, -size.Y * 0.24f), new Vector2(size.X * 0.78f, size.Y * 0.17f));
        var roof = UiKit.Image(body.Rect, "Roof", Color.Lerp(skin.color, Color.White, 0.18f), size.X * 0.1f);
        roof.Rect.Place(UiAnchor.Center, new Vector2(0f, -size.Y * 0.04f), new Vector2(size.X * 0.7f, size.Y * 0.26f));
        var back = UiKit.Image(body.Rect, "RearWindow", glass, size.X * 0.1f);
        back.Rect.Place(UiAnchor.Bottom, new Vector2(0f, size.Y * 0.1f), new Vector2(size.X * 0.7f, size.Y * 0.11f));
        for (var side = -1; side <= 1; side += 2)
        {
            var head = UiKit.Image(body.Rect, "Headlight", new Color(1f, 0.97f, 0.75f), size.X * 0.06f);
            head.Rect.Place(UiAnchor.Top, new Vector2(side * size.X * 0.3f, -size.Y * 0.025f), new Vector2(size.X * 0.22f, size.Y * 0.05f));
            var tail = UiKit.Image(body.Rect, "Taillight", new Color(0.95f, 0.18f, 0.15f), size.X * 0.05f);
            tail.Rect.Place(UiAnchor.Bottom, new Vector2(side * size.X * 0.32f, size.Y * 0.02f), new Vector2(size.X * 0.2f, size.Y * 0.04f));
        }
    }
}
