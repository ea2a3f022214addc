using System.Numerics;
using System.Runtime.InteropServices;
using Kerbside.Desktop.Text;
using Kerbside.Engine.UI;
using Raylib_cs;
using EngineColor = Kerbside.Engine.Core.Color;
using RlColor = Raylib_cs.Color;

namespace Kerbside.Desktop.Rendering;

/// <summary>
/// Draws the interface's commands with raylib's 2D calls, in order, in window pixels. Angles of the
/// engine run clockwise from 12 o'clock, raylib's clockwise from 3 o'clock; rotations turn clockwise on
/// screen, the same sense as the angles.
/// </summary>
internal sealed unsafe class UiPainter : IDisposable
{
    private readonly UiFont _font;
    private readonly UiModelPainter? _models;
    private readonly RectF[] _clips = new RectF[32];
    private readonly List<RectF> _modelBoxes = [];
    private const int BatchesPerSend = 4;

    private int _clipDepth;
    private Batch _batch;
    private int _batches;

    /// <summary>What the raylib batch draws with: shapes use its plain texture, text the font's atlas.</summary>
    private enum Batch
    {
        None,
        Shapes,
        Text,
    }

    public UiPainter(UiFont font, UiModelPainter? models = null)
    {
        _font = font;
        _models = models;
    }

    /// <summary>
    /// Draws the list from a command on (what lies before it is hidden); returns the draw calls it took.
    /// raylib gathers shapes and glyphs into one batch and sends a draw for each run of one texture, and
    /// again after every change of clipping.
    /// </summary>
    public int Draw(UiDrawList list, int from = 0)
    {
        _clipDepth = 0;
        _batch = Batch.None;
        _batches = 0;
        _modelBoxes.Clear();
        _font.Refresh();
        // Shapes arrive in either winding (fans, rotated or mirrored art): draw both sides.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        var commands = CollectionsMarshal.AsSpan(list.Commands);
        var points = CollectionsMarshal.AsSpan(list.Points);
        float width = Raylib.GetScreenWidth();
        float height = Raylib.GetScreenHeight();
        for (var i = from; i < commands.Length; i++)
        {
            if (commands[i].Kind == UiCommandKind.Model)
            {
                DrawModel(in commands[i], list);
                continue;
            }
            if (_clipDepth == 0 && commands[i].Kind == UiCommandKind.Rect && UiDrawList.FillsWindow(commands[i], width, height))
            {
                // dims laid one over another over the whole window are blended once, in their sum
                var merged = commands[i];
                while (i + 1 < commands.Length && commands[i + 1].Kind == UiCommandKind.Rect && UiDrawList.FillsWindow(commands[i + 1], width, height))
                {
                    merged.Color = UiDrawList.Over(merged.Color, commands[++i].Color);
                }
                DrawOne(in merged, points);
                continue;
            }
            DrawOne(in commands[i], points);
        }
        Break();
        if (_clipDepth > 0)
        {
            // An unbalanced list must not clip the next frame.
            Raylib.EndScissorMode();
            _clipDepth = 0;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        return _batches;
    }

    /// <summary>The shapes' shader: vertex colours alone (raylib's own samples its white texture at every pixel).</summary>
    private Shader? _flat;
    private bool _flatTried;

    private Shader? FlatShader()
    {
        if (!_flatTried)
        {
            _flatTried = true;
            _flat = FlatShapeShader.Load();
        }
        return _flat;
    }

    public void Dispose()
    {
        if (_flat is { } flat)
        {
            Raylib.UnloadShader(flat);
            _flat = null;
        }
    }

    private void Use(Batch batch)
    {
        if (batch != _batch)
        {
            Break();
            _batch = batch;
            _batches++;
            if (_batches % BatchesPerSend == 0)
            {
                // the interface in pieces too (see GpuFlush)
                GpuFlush.Send();
            }
            if (batch == Batch.Text)
            {
                _font.BeginText();
            }
            else if (batch == Batch.Shapes && FlatShader() is { } flat)
            {
                Raylib.BeginShaderMode(flat);
            }
        }
    }

    /// <summary>Ends the current run of shapes or text: what comes next starts a new one.</summary>
    private void Break()
    {
        if (_batch == Batch.Text)
        {
            _font.EndText();
        }
        else if (_batch == Batch.Shapes && _flat is not null)
        {
            Raylib.EndShaderMode();
        }
        _batch = Batch.None;
    }

    private bool DrawOne(in UiCommand c, ReadOnlySpan<Vector2> points)
    {
        switch (c.Kind)
        {
            case UiCommandKind.PushClip:
                PushClip(c.Rect);
                return false;
            case UiCommandKind.PopClip:
                PopClip();
                return false;
        }
        if (c.Color.A <= 0f && c.Kind != UiCommandKind.Text && c.Kind != UiCommandKind.GradientRect)
        {
            return false;
        }
        var r = c.Rect;
        if (c.Kind != UiCommandKind.Text)
        {
            Use(Batch.Shapes);
        }
        switch (c.Kind)
        {
            case UiCommandKind.Rect:
                BeginRotation(c.Rotation, r.Center);
                if (c.Radius > 0f)
                {
                    Raylib.DrawRectangleRounded(ToRectangle(r), Roundness(c.Radius, r), 0, ToRl(c.Color));
                }
                else
                {
                    Raylib.DrawRectangleRec(ToRectangle(r), ToRl(c.Color));
                }
                EndRotation(c.Rotation);
                return true;
            case UiCommandKind.RectOutline:
                DrawOutline(r, c.Radius, c.Thickness, ToRl(c.Color));
                return true;
            case UiCommandKind.GradientRect:
                if (c.Color.A <= 0f && c.Color2.A <= 0f)
                {
                    return false;
                }
                var top = ToRl(c.Color);
                var bottom = ToRl(c.Color2);
                Raylib.DrawRectangleGradientEx(ToRectangle(r), top, bottom, top, bottom);
                return true;
            case UiCommandKind.Circle:
            {
                var radius = RadiusOf(c);
                if (IsFull(c.StartAngle, c.EndAngle))
                {
                    Raylib.DrawCircleSector(r.Center, radius, 0f, 360f, 0, ToRl(c.Color));
                }
                else
                {
                    Raylib.DrawCircleSector(r.Center, radius, ToRaylibAngle(c.StartAngle), ToRaylibAngle(c.EndAngle), 0, ToRl(c.Color));
                }
                return true;
            }
            case UiCommandKind.Ring:
            {
                var outer = RadiusOf(c);
                var inner = MathF.Max(0f, outer - MathF.Max(0f, c.Thickness));
                var (start, end) = IsFull(c.StartAngle, c.EndAngle) ? (0f, 360f) : (ToRaylibAngle(c.StartAngle), ToRaylibAngle(c.EndAngle));
                Raylib.DrawRing(r.Center, inner, outer, start, end, 0, ToRl(c.Color));
                return true;
            }
            case UiCommandKind.Polygon:
                if (c.PointCount < 3 || c.PointStart < 0 || c.PointStart + c.PointCount > points.Length)
                {
                    return false;
                }
                BeginRotation(c.Rotation, r.Center);
                Rlgl.CheckRenderBatchLimit(4 * (c.PointCount - 2));
                fixed (Vector2* p = points.Slice(c.PointStart, c.PointCount))
                {
                    Raylib.DrawTriangleFan(p, c.PointCount, ToRl(c.Color));
                }
                EndRotation(c.Rotation);
                return true;
            case UiCommandKind.Text:
                if (string.IsNullOrEmpty(c.Text) || c.FontSize <= 0f || (c.Color.A <= 0f && c.OutlineColor.A <= 0f))
                {
                    return false;
                }
                Use(Batch.Text);
                _font.DrawOutlined(c.Text, new Vector2(r.X, r.Y), c.FontSize, ToRl(c.Color), c.Outline, ToRl(c.OutlineColor));
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// A 3D model between the flat items: the batch so far is sent, the model drawn over a clean depth, and
    /// flat drawing goes on in a new batch. The depth is cleared once for the whole window before the frame's
    /// first model (the street's depth must not cut it), and again under a later model only where it overlaps
    /// one drawn before it: the cells of a list cost no clears.
    /// </summary>
    private void DrawModel(in UiCommand c, UiDrawList list)
    {
        if (_models is null || c.ModelIndex < 0 || c.ModelIndex >= list.Models.Count)
        {
            return;
        }
        var clipped = _clipDepth > 0;
        var clip = clipped ? _clips[Math.Min(_clipDepth, _clips.Length) - 1] : default;
        var box = clipped ? clip.Intersect(c.Rect) : c.Rect;
        box = box.Intersect(new RectF(0f, 0f, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
        if (box.Width <= 0f || box.Height <= 0f)
        {
            return;
        }
        Break();
        if (_modelBoxes.Count == 0)
        {
            if (clipped)
            {
                Raylib.EndScissorMode();
            }
            UiModelPainter.ClearDepth();
            _batches++;
            if (clipped)
            {
                ApplyClip(clip);
            }
        }
        else if (OverlapsDrawnModel(box))
        {
            ApplyClip(box);
            UiModelPainter.ClearDepth();
            _batches++;
            if (clipped)
            {
                ApplyClip(clip);
            }
            else
            {
                Raylib.EndScissorMode();
            }
        }
        else
        {
            Rlgl.DrawRenderBatchActive();
        }
        _modelBoxes.Add(box);
        _batches += _models.Draw(list.Models[c.ModelIndex], list);
    }

    private bool OverlapsDrawnModel(RectF box)
    {
        foreach (var drawn in _modelBoxes)
        {
            if (box.X < drawn.Right && box.Right > drawn.X && box.Y < drawn.Bottom && box.Bottom > drawn.Y)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>A border inside the rectangle (raylib draws rounded outlines outside it).</summary>
    private static void DrawOutline(RectF r, float radius, float thickness, RlColor color)
    {
        var t = MathF.Min(MathF.Max(thickness, 1f), MathF.Min(r.Width, r.Height) * 0.5f);
        if (radius <= 0f)
        {
            Raylib.DrawRectangleLinesEx(ToRectangle(r), t, color);
            return;
        }
        var inner = new RectF(r.X + t, r.Y + t, MathF.Max(0f, r.Width - 2 * t), MathF.Max(0f, r.Height - 2 * t));
        var innerRadius = MathF.Max(0f, radius - t);
        Raylib.DrawRectangleRoundedLinesEx(ToRectangle(inner), innerRadius > 0 ? Roundness(innerRadius, inner) : 0f, 0, t, color);
    }

    private void PushClip(RectF rect)
    {
        // Clipping sends what the batch holds.
        Break();
        var clip = _clipDepth > 0 ? _clips[_clipDepth - 1].Intersect(rect) : rect;
        if (_clipDepth < _clips.Length)
        {
            _clips[_clipDepth] = clip;
        }
        _clipDepth++;
        ApplyClip(_clipDepth <= _clips.Length ? clip : _clips[^1]);
    }

    private void PopClip()
    {
        if (_clipDepth == 0)
        {
            return;
        }
        Break();
        _clipDepth--;
        if (_clipDepth == 0)
        {
            Raylib.EndScissorMode();
        }
        else
        {
            ApplyClip(_clips[Math.Min(_clipDepth, _clips.Length) - 1]);
        }
    }

    private static void ApplyClip(RectF clip)
    {
        var x = (int)MathF.Floor(clip.X);
        var y = (int)MathF.Floor(clip.Y);
        var w = Math.Max(0, (int)MathF.Ceiling(clip.Right) - x);
        var h = Math.Max(0, (int)MathF.Ceiling(clip.Bottom) - y);
        Raylib.BeginScissorMode(x, y, w, h);
    }

    private static void BeginRotation(float degrees, Vector2 center)
    {
        if (degrees == 0f)
        {
            return;
        }
        Rlgl.PushMatrix();
        Rlgl.Translatef(center.X, center.Y, 0f);
        Rlgl.Rotatef(degrees, 0f, 0f, 1f);
        Rlgl.Translatef(-center.X, -center.Y, 0f);
    }

    private static void EndRotation(float degrees)
    {
        if (degrees != 0f)
        {
            Rlgl.PopMatrix();
        }
    }

    /// <summary>The radius of a circle or ring: its own, or half the shorter side of its rectangle.</summary>
    internal static float RadiusOf(in UiCommand c) => c.Radius > 0f ? c.Radius : MathF.Min(c.Rect.Width, c.Rect.Height) * 0.5f;

    /// <summary>Equal angles (the default 0 and 0) mean the whole circle, as does a full turn or more.</summary>
    internal static bool IsFull(float start, float end) => MathF.Abs(end - start) < 1e-3f || MathF.Abs(end - start) >= 360f;

    /// <summary>From clockwise-from-12-o'clock to raylib's clockwise-from-3-o'clock.</summary>
    internal static float ToRaylibAngle(float degrees) => degrees - 90f;

    /// <summary>raylib's corner size is a share of the shorter side: radius = roundness × side / 2.</summary>
    internal static float Roundness(float radius, RectF r)
    {
        var side = MathF.Min(r.Width, r.Height);
        return side <= 0f ? 0f : Math.Clamp(2f * radius / side, 0f, 1f);
    }

    private static Rectangle ToRectangle(RectF r) => new(r.X, r.Y, r.Width, r.Height);

    internal static RlColor ToRl(EngineColor c) =>
        new(GpuMeshCache.ToByte(c.R), GpuMeshCache.ToByte(c.G), GpuMeshCache.ToByte(c.B), GpuMeshCache.ToByte(c.A));
}
