using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Scenes;

namespace Kerbside.Engine.UI;

/// <summary>
/// The interface of one scene: lays out every canvas's tree, draws it into the frame and routes the pointer to
/// it (see the other half of this class). Created by the first canvas of the scene and ended with it.
/// <para>
/// Each frame the trees are laid out twice: before the components' updates, for the pointer (so that the car
/// can ask whether a press landed on the interface), and when the frame is drawn, after every change of the frame.
/// </para>
/// </summary>
public sealed partial class UiSystem : ISceneModule
{
    private readonly List<Canvas> _canvases = [];
    private readonly List<UiRect> _layers = [];
    private readonly List<UiSceneCover> _covers = [];
    private readonly UiDrawContext _painter = new();
    private App? _app;
    private int _stamp;
    private int _drawnGeneration = -1;
    private UiDrawList? _drawnList;

    /// <summary>The interface of a scene.</summary>
    public static UiSystem Of(Scene scene) => scene.GetModule<UiSystem>();

    /// <summary>Canvases that are shown, in the order they were shown.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    internal void Register(Canvas canvas)
    {
        _app = canvas.App;
        if (!_canvases.Contains(canvas))
        {
            _canvases.Add(canvas);
        }
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    internal void RegisterCover(UiSceneCover cover)
    {
        if (!_covers.Contains(cover))
        {
            _covers.Add(cover);
        }
    }

    internal void UnregisterCover(UiSceneCover cover) => _covers.Remove(cover);

    /// <summary>An opaque interface object hides the whole window now: the scene behind need not be drawn.</summary>
    public bool CoversScene(Vector2 window)
    {
        for (var i = 0; i < _covers.Count; i++)
        {
            var cover = _covers[i];
            if (cover.Covers(cover.Rect.RootCanvas, window))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Works out every shown rectangle, its transparency, its clip and the drawing layers, top-down.</summary>
    public void Layout()
    {
        _stamp++;
        _layers.Clear();
        for (var i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (!canvas.IsActiveAndEnabled || !canvas.IsRoot)
            {
                continue;
            }
            var rect = canvas.Rect;
            var size = canvas.Size;
            var toScreen = canvas.CanvasToScreen;
            _layers.Add(rect);
            LayoutNode(rect, Matrix3x2.CreateTranslation(rect.Pivot * size), size, canvas, toScreen, 1f, true, true, false, default);
        }
        // lowest sort order first; equal orders keep their order (an insertion sort keeps it stable)
        for (var i = 1; i < _layers.Count; i++)
        {
            var layer = _layers[i];
            var order = layer.Canvas!.SortOrder;
            var j = i - 1;
            while (j >= 0 && _layers[j].Canvas!.SortOrder > order)
            {
                _layers[j + 1] = _layers[j];
                j--;
            }
            _layers[j + 1] = layer;
        }
    }

    /// <summary>Adds the drawing of every canvas, back to front, to the list.</summary>
    public void Draw(UiDrawList list)
    {
        _painter.Begin(list);
        for (var i = 0; i < _layers.Count; i++)
        {
            var layer = _layers[i];
            if (layer.LayoutStamp != _stamp)
            {
                continue;
            }
            var clipped = layer.LaidHasClip;
            if (clipped)
            {
                _painter.PushClip(layer.LaidClip);
            }
            DrawNode(layer, layer);
            if (clipped)
            {
                _painter.PopClip();
            }
        }
        DrawFocus(list);
    }

    /// <summary>Called by every shown canvas while the frame is gathered; the first call of a frame draws them all, in sort order.</summary>
    internal void Contribute(UiDrawList list)
    {
        if (ReferenceEquals(list, _drawnList) && list.Generation == _drawnGeneration)
        {
            return;
        }
        _drawnList = list;
        _drawnGeneration = list.Generation;
        Layout();
        Draw(list);
    }

    void ISceneModule.Unload(Scene scene)
    {
        _canvases.Clear();
        _layers.Clear();
        _covers.Clear();
        ResetPointer();
        Focused = null;
        FocusVisible = false;
    }

    private void LayoutNode(UiRect r, in Matrix3x2 toCanvas, Vector2 size, Canvas root, in Matrix3x2 canvasToScreen,
        float alpha, bool interactable, bool blocks, bool hasClip, RectF clip)
    {
        if (r.Group is { } group && group.IsActiveAndEnabled)
        {
            alpha *= group.Alpha;
            interactable &= group.Interactable;
            blocks &= group.BlocksRaycasts;
        }
        var toScreen = toCanvas * canvasToScreen;
        r.LayoutStamp = _stamp;
        r.LaidToCanvas = toCanvas;
        r.LaidToScreen = toScreen;
        r.LaidSize = size;
        r.LaidCanvas = root;
        r.LaidAlpha = alpha;
        r.LaidInteractable = interactable;
        r.LaidBlocksRaycasts = blocks;
        r.LaidHasClip = hasClip;
        r.LaidClip = clip;
        if (r.ClipsChildren)
        {
            var box = UiRect.ScreenBoxOf(toScreen, size, r.Pivot);
            clip = hasClip ? box.Intersect(clip) : box;
            hasClip = true;
        }
        r.LaidHasChildClip = hasClip;
        r.LaidChildClip = clip;
        if (IsOwnLayer(r))
        {
            _layers.Add(r);
        }
        if (r.LayoutGroup is { } lg && lg.IsActiveAndEnabled)
        {
            lg.Arrange(size);
        }
        var t = r.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = ChildRect(t, i);
            if (child is null)
            {
                continue;
            }
            if (child.LayoutGroup is { } fit && fit.IsActiveAndEnabled)
            {
                fit.FitToContent(size, r.Pivot);
            }
            child.Place(size, r.Pivot, out var pivotPos, out var childSize);
            LayoutNode(child, child.LocalMatrix(pivotPos) * toCanvas, childSize, root, canvasToScreen, alpha, interactable, blocks, hasClip, clip);
        }
    }

    private void DrawNode(UiRect r, UiRect layer)
    {
        if (r.LaidAlpha <= 0f)
        {
            return;
        }
        var g = r.Graphic;
        if (g is not null && g.IsActiveAndEnabled && (!r.LaidHasClip || Overlaps(UiRect.ScreenBoxOf(r.LaidToScreen, r.LaidSize, r.Pivot), r.LaidClip)))
        {
            _painter.Set(r, r.LaidToScreen, r.LaidSize, r.LaidAlpha);
            Paint(g);
        }
        var clips = r.ClipsChildren;
        if (clips)
        {
            _painter.PushClip(r.LaidChildClip);
        }
        var t = r.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = LaidChild(t, i, layer);
            if (child is not null)
            {
                DrawNode(child, layer);
            }
        }
        if (clips)
        {
            _painter.PopClip();
        }
    }

    /// <summary>A fault in one graphic must not take the frame down: it is logged and drawing goes on.</summary>
    private void Paint(UiGraphic g)
    {
        if (_app is null || !_app.CatchHandlerExceptions)
        {
            g.Paint(_painter);
            return;
        }
        var list = _painter.List;
        var commands = list.Commands.Count;
        try
        {
            g.Paint(_painter);
        }
        catch (Exception e)
        {
            // drop what the graphic half-drew so that its clips stay balanced
            list.Commands.RemoveRange(commands, list.Commands.Count - commands);
            Log.Error($"{g.GetType().Name}.Paint on '{g.Name}' failed: {e}");
        }
    }

    /// <summary>A shown child with an interface rectangle, laid out in this pass and drawn in this layer.</summary>
    private UiRect? LaidChild(Transform t, int index, UiRect layer)
    {
        var child = ChildRect(t, index);
        return child is null || child.LayoutStamp != _stamp || (child != layer && IsOwnLayer(child)) ? null : child;
    }

    private static UiRect? ChildRect(Transform t, int index)
    {
        var go = t.GetChild(index).GameObject;
        return go.ActiveSelf && !go.IsDestroyed ? go.GetComponent<UiRect>() : null;
    }

    private static bool IsOwnLayer(UiRect r) => r.Canvas is { OverrideSorting: true } c && c.IsActiveAndEnabled && !c.IsRoot;

    private static bool Overlaps(RectF a, RectF b) => a.X <= b.Right && a.Right >= b.X && a.Y <= b.Bottom && a.Bottom >= b.Y;
}
