using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Scenes;
using Kerbside.Engine.UI;
using Kerbside.Game.Core;
using Kerbside.Game.Ui;
using Kerbside.Game.Widgets;

namespace Kerbside.Game.Dev;

/// <summary>
/// A developer's page of every collectable car as a 3D model in a cell, in a scrolling, clipping list (the
/// hidden "--screen carmodels"): for checking how each car sits in its cell, that the list clips the models
/// and that a faded cell fades its model.
/// </summary>
public sealed class CarModelsShowcase : Component
{
    public static readonly ScreenDeclaration Declaration = new("CarModelsShowcase")
    {
        Showcases =
        [
            new("carmodels", s =>
            {
                var page = Build(s.Ui.canvasRect, CarCatalogue.Current.playerCars);
                // scrolled part way, so that the list's clip cuts cells at both edges
                page.startPosition = 0.6f;
            }),
        ],
    };

    public static readonly Vector2 CellSize = new(300f, 300f);

    public UiScrollList? list;

    public readonly List<CarModelView> views = [];

    /// <summary>Where the list is moved once it is laid out (0 bottom to 1 top), or none.</summary>
    public float? startPosition;

    /// <summary>Builds the page over the whole interface.</summary>
    public static CarModelsShowcase Build(UiRect root, IReadOnlyList<VehicleSkin> cars)
    {
        var page = UiKit.Image(root, Declaration.Name, UiKit.PanelBottom, raycast: true);
        page.Rect.Stretch();
        page.GameObject.AddComponent<UiSceneCover>();
        var showcase = page.GameObject.AddComponent<CarModelsShowcase>();
        var title = UiKit.Label(page.Rect, "Title", "CAR MODELS", 90f, UiKit.Gold);
        title.Rect.Place(UiAnchor.Top, new Vector2(0f, -60f), new Vector2(1000f, 120f));

        // the viewport leaves a band above and below, so that clipped models show where the clip runs
        var view = UiKit.Image(page.Rect, "List", new Color(0f, 0f, 0.05f, 0.35f), raycast: true);
        view.Rect.Stretch(40f, 200f, 40f, 220f);
        view.Rect.ClipsChildren = true;
        var scroll = view.GameObject.AddComponent<UiScrollList>();
        var content = UiRect.Create("Content", view.Rect);
        content.SetAnchors(UiAnchor.TopLeft, UiAnchor.TopRight);
        content.Pivot = UiAnchor.Top;
        var grid = content.GameObject.AddComponent<UiLayoutGroup>();
        grid.Kind = UiLayoutKind.Grid;
        grid.CellSize = CellSize;
        grid.Columns = 3;
        grid.Spacing = new Vector2(24f, 24f);
        grid.PaddingTop = 24f;
        grid.PaddingBottom = 24f;
        grid.CrossAlign = UiLayoutAlign.Center;
        grid.FitContent = true;
        scroll.Content = content;
        showcase.list = scroll;

        for (var i = 0; i < cars.Count; i++)
        {
            var car = cars[i];
            var cell = UiRect.Create("Cell " + car.carName, content);
            var frame = UiKit.Image(cell, "Frame", Color.White, 28f);
            frame.Rect.Stretch();
            GameUI.GetCarRaritySprite(car.rarity, false).ApplyTo(frame);
            var view3d = CarModelView.Create(cell, "Car");
            view3d.Show(car);
            showcase.views.Add(view3d);
            var name = UiKit.Label(cell, "Name", car.carName, 40f);
            name.Rect.Place(UiAnchor.Bottom, new Vector2(0f, 8f), new Vector2(280f, 56f));
        }
        BuildSpriteStrip(page.Rect);
        // the last cell fades to half and the first turns, to see both at work
        if (showcase.views.Count > 0)
        {
            showcase.views[0].turning = true;
            var last = showcase.views[^1].model.Rect.ParentRect!;
            last.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        }
        return showcase;
    }

    /// <summary>Under the list: the collection screens' icons and every rarity frame, plain and selected.</summary>
    private static void BuildSpriteStrip(UiRect page)
    {
        var strip = UiRect.Create("Sprites", page);
        strip.SetAnchors(UiAnchor.BottomLeft, UiAnchor.BottomRight);
        strip.Pivot = UiAnchor.Bottom;
        strip.SizeDelta = new Vector2(-80f, 110f);
        strip.AnchoredPosition = new Vector2(0f, 45f);
        var row = strip.GameObject.AddComponent<UiLayoutGroup>();
        row.Kind = UiLayoutKind.Horizontal;
        row.Spacing = new Vector2(8f, 0f);
        var icons = new[] { UiIconSprite.UpgradeIcon, UiIconSprite.LockedIcon, UiIconSprite.UnlockedIcon };
        foreach (var sprite in icons)
        {
            var holder = UiRect.Create(sprite.Name, strip);
            holder.SizeDelta = new Vector2(76f, 110f);
            var icon = UiKit.Icon(holder, "Icon", sprite.Icon, sprite.Color, new Vector2(72f), Vector2.Zero);
            sprite.ApplyTo(icon);
        }
        var frames = new[]
        {
            UiSprite.ButtonLocked, UiSprite.ButtonCommon, UiSprite.ButtonRare, UiSprite.ButtonEpic, UiSprite.ButtonLegendary,
            UiSprite.ButtonCommonSelected, UiSprite.ButtonRareSelected, UiSprite.ButtonEpicSelected, UiSprite.ButtonLegendarySelected,
        };
        foreach (var sprite in frames)
        {
            var frame = UiKit.Image(strip, sprite.Name, Color.White, 18f);
            frame.Rect.SizeDelta = new Vector2(76f, 110f);
            sprite.ApplyTo(frame);
        }
    }

    protected override void Update()
    {
        if (startPosition is { } start && list?.Content is { } laid && laid.Size.Y > 0f)
        {
            list.NormalizedPosition = start;
            startPosition = null;
        }
    }
}
