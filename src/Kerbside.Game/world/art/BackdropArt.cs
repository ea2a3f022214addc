using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Game.Core;

namespace Kerbside.Game.Street;

/// <summary>
/// The skylines at the ends of the streets: each city's landmarks in low-poly silhouette over a row of
/// distant blocks, drawn unlit in hazy shades of the city's sky. x runs across the street (the landmarks
/// stand within the few units the two rows of buildings leave open), y up from the line where the street's
/// end meets the skyline to <c>height</c>, z away from the camera. Faces are shaded a little by the way
/// they turn, so that the shapes keep some volume without a light.
/// </summary>
public static class BackdropArt
{
    /// <summary>How wide the skyline's row of blocks runs, either side of the street's middle.</summary>
    public const float HalfWidth = 44f;

    /// <summary>The landmarks stand within this distance of the street's middle, where the buildings leave the view open.</summary>
    public const float OpenHalfWidth = 5.5f;

    /// <summary>
    /// The colour the skyline is built from: the city's sky and fog, a little darker and cooler, so that it
    /// stands out against the sky at the top of the window and still sits in the distance.
    /// </summary>
    public static Color HazeOf(Color sky, Color fog)
    {
        var tint = Color.Lerp(fog, sky, 0.5f);
        return new Color(Mathf.Clamp01(tint.R * 0.66f), Mathf.Clamp01(tint.G * 0.7f), Mathf.Clamp01(tint.B * 0.79f), 1f);
    }

    /// <summary>The landmarks of the cities the art knows.</summary>
    private static readonly Dictionary<Location, Action<Skyline>> Landmarks = new()
    {
        [Location.London] = b => b.London(),
        [Location.NewYork] = b => b.NewYork(),
        [Location.Tokyo] = b => b.Tokyo(),
        [Location.Cairo] = b => b.Cairo(),
        [Location.HongKong] = b => b.HongKong(),
        [Location.Sydney] = b => b.Sydney(),
        [Location.Havana] = b => b.Havana(),
        [Location.Berlin] = b => b.Berlin(),
        [Location.Bangkok] = b => b.Bangkok(),
    };

    public static Mesh Build(WorldEnvironment env, float height, float footDepth)
    {
        var b = new Skyline(env, height);
        b.Ground(footDepth);
        b.Blocks();
        // a city the art draws no landmarks for shows its row of blocks alone
        if (Landmarks.TryGetValue(env.locationType, out var landmarks))
        {
            landmarks(b);
        }
        return b.ToMesh("skyline " + env.levelCode);
    }

    /// <summary>One skyline being built: its builder, its height and its colours.</summary>
    private sealed class Skyline
    {
        private readonly MeshBuilder _mb = new(4096);
        private readonly float _h;
        private readonly Color _haze;

        /// <summary>Looks only: seeded by the city, so that a city's skyline is the same on every visit.</summary>
        private readonly Rng _rng;

        public Skyline(WorldEnvironment env, float height)
        {
            _h = height;
            _haze = HazeOf(env.backgroundColor, env.fogColor);
            var seed = 17;
            foreach (var ch in env.levelCode)
            {
                seed = unchecked(seed * 31 + ch);
            }
            _rng = new Rng(seed);
        }

        /// <summary>A height as a share of the skyline's full height.</summary>
        private float H(float share) => share * _h;

        private void Haze(float shade) => _mb.Color = ArtKit.Shade(_haze, shade);

        /// <summary>A landmark's own colour, mostly lost in the haze.</summary>
        private void Tint(Color own, float shade = 1f, float haze = 0.6f) => _mb.Color = ArtKit.Shade(Color.Lerp(own, _haze, haze), shade);

        private void Box(float x, float y0, float y1, float width, float z = 0f, float depth = 0.6f) =>
            _mb.AddBox(new Vector3(x, (y0 + y1) * 0.5f, z + depth * 0.5f), new Vector3(width, y1 - y0, depth));

        /// <summary>A shape drawn as an outline across the street (x, y points), given some depth away from the camera.</summary>
        private void Outline(ReadOnlySpan<Vector2> points, float z = 0f, float depth = 0.4f)
        {
            // the builder stretches a (z, y) profile across x: a quarter turn lays it across the street instead
            _mb.PushTransform(new Vector3(0f, 0f, z), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f), Vector3.One);
            _mb.AddProfileExtrusion(points, -depth, 0f);
            _mb.PopTransform();
        }

        /// <summary>The land the skyline stands on, reaching down behind the street's end.</summary>
        public void Ground(float footDepth)
        {
            Haze(0.86f);
            _mb.AddBox(new Vector3(0f, -footDepth * 0.5f + 0.02f, 2f), new Vector3(HalfWidth * 2f, footDepth + 0.04f, 4f));
        }

        /// <summary>Two rows of low blocks across the whole width, lower in the open middle where the landmarks stand.</summary>
        public void Blocks()
        {
            foreach (var (z, shade, low, high) in new[] { (3.2f, 0.97f, 0.14f, 0.36f), (1.6f, 0.9f, 0.08f, 0.26f) })
            {
                for (var x = -HalfWidth; x < HalfWidth;)
                {
                    var w = _rng.Range(0.5f, 1.4f);
                    var open = MathF.Abs(x) < OpenHalfWidth ? 0.55f : 1f;
                    var top = H(_rng.Range(low, high) * open);
                    Haze(shade * _rng.Range(0.97f, 1.03f));
                    Box(x + w * 0.5f, -0.2f, top, w * 0.92f, z, 0.8f);
                    x += w;
                }
            }
        }

        public void London()
        {
            // the great wheel on the near bank
            var hub = new Vector3(-2.7f, H(0.44f), 1.2f);
            var r = H(0.4f);
            Tint(new Color(0.92f, 0.94f, 0.97f), 1.04f);
            Ring(hub, r, 0.06f, 28);
            for (var i = 0; i < 8; i++)
            {
                var a = i * MathF.PI / 8f;
                var spoke = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f) * r;
                Rod(hub - spoke, hub + spoke, 0.015f);
            }
            Rod(hub, new Vector3(hub.X - 0.45f, 0f, 1.2f), 0.05f);
            Rod(hub, new Vector3(hub.X + 0.45f, 0f, 1.2f), 0.05f);
            // the long house of parliament with its pinnacles, and the tall tower at its far end
            var stone = new Color(0.82f, 0.72f, 0.52f);
            Tint(stone, 0.88f);
            Box(1.7f, 0f, H(0.2f), 3.2f, 0.6f, 0.8f);
            for (var px = 0.3f; px <= 3.2f; px += 0.36f)
            {
                _mb.AddCone(new Vector3(px, H(0.2f), 0.62f), new Vector3(px, H(0.27f), 0.62f), 0.05f, 4);
            }
            Box(3.5f, 0f, H(0.5f), 0.5f, 0.5f, 0.5f);
            for (var i = 0; i < 2; i++)
            {
                var cx = 3.5f + (i == 0 ? -0.2f : 0.2f);
                _mb.AddCone(new Vector3(cx, H(0.5f), 0.6f), new Vector3(cx, H(0.57f), 0.6f), 0.05f, 4);
            }
            // the clock tower at the near end: shaft, clock stage with its face, belfry and spire
            var x = 0.1f;
            Tint(stone, 0.95f);
            Box(x, 0f, H(0.68f), 0.32f, 0.2f, 0.32f);
            Box(x, H(0.68f), H(0.79f), 0.4f, 0.16f, 0.4f);
            Box(x, H(0.79f), H(0.85f), 0.32f, 0.2f, 0.32f);
            _mb.AddCone(new Vector3(x, H(0.85f), 0.36f), new Vector3(x, H(1f), 0.36f), 0.25f, 4);
            Tint(new Color(0.98f, 0.95f, 0.8f), 1.12f, 0.4f);
            _mb.AddDisc(new Vector3(x, H(0.735f), 0.15f), -Vector3.UnitZ, 0.13f, 10);
        }

        public void NewYork()
        {
            // a wall of towers either side of the middle
            float[] xs = [-5.2f, -4.3f, -3.4f, -1.4f, 2.4f, 3.3f, 4.3f, 5.2f];
            foreach (var x in xs)
            {
                var top = H(_rng.Range(0.34f, 0.62f));
                Haze(_rng.Range(0.78f, 0.86f));
                Box(x, 0f, top, _rng.Range(0.6f, 0.85f), 0.9f, 0.7f);
                if (_rng.Value < 0.5f)
                {
                    Box(x, top, top + H(0.06f), 0.35f, 1.05f, 0.4f);
                }
            }
            // the crown of steel arches and its needle
            var c = -2.4f;
            Tint(new Color(0.85f, 0.88f, 0.92f), 0.92f);
            Box(c, 0f, H(0.58f), 0.56f, 0.5f, 0.56f);
            _mb.AddFrustum(new Vector3(c, H(0.58f), 0.78f), new Vector3(c, H(0.66f), 0.78f), 0.3f, 0.24f, 8);
            _mb.AddFrustum(new Vector3(c, H(0.66f), 0.78f), new Vector3(c, H(0.73f), 0.78f), 0.22f, 0.14f, 8);
            _mb.AddCone(new Vector3(c, H(0.73f), 0.78f), new Vector3(c, H(0.86f), 0.78f), 0.1f, 8);
            // the spire tower in the middle: setbacks, the mast
            var e = 0.6f;
            Tint(new Color(0.78f, 0.74f, 0.66f), 0.84f);
            Box(e, 0f, H(0.44f), 1.1f, 0.2f, 0.8f);
            Box(e, H(0.44f), H(0.62f), 0.8f, 0.3f, 0.6f);
            Box(e, H(0.62f), H(0.74f), 0.56f, 0.35f, 0.5f);
            Box(e, H(0.74f), H(0.8f), 0.36f, 0.4f, 0.4f);
            _mb.AddFrustum(new Vector3(e, H(0.8f), 0.6f), new Vector3(e, H(0.86f), 0.6f), 0.14f, 0.1f, 8);
            _mb.AddCylinder(new Vector3(e, H(0.86f), 0.6f), new Vector3(e, H(1f), 0.6f), 0.03f, 6);
        }

        public void Tokyo()
        {
            // the red-and-white lattice tower: four splayed legs up to the main deck, the upper shaft, the mast
            var x = 1.2f;
            var red = new Color(0.95f, 0.35f, 0.15f);
            var white = new Color(0.97f, 0.95f, 0.92f);
            Tint(red, 1f, 0.42f);
            var deck = H(0.4f);
            foreach (var (dx, dz) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
            {
                Rod(new Vector3(x + dx * 0.46f, 0f, 0.6f + dz * 0.3f), new Vector3(x + dx * 0.14f, deck, 0.6f + dz * 0.1f), 0.05f);
            }
            Tint(white, 1f, 0.42f);
            Box(x, H(0.16f), H(0.19f), 0.66f, 0.4f, 0.4f);
            Tint(red, 0.95f, 0.42f);
            _mb.AddFrustum(new Vector3(x, H(0.19f), 0.6f), new Vector3(x, deck, 0.6f), 0.2f, 0.13f, 4);
            Tint(white, 1f, 0.42f);
            Box(x, deck, deck + H(0.05f), 0.42f, 0.4f, 0.4f);
            Tint(red, 1f, 0.42f);
            _mb.AddFrustum(new Vector3(x, deck + H(0.05f), 0.6f), new Vector3(x, H(0.7f), 0.6f), 0.13f, 0.07f, 4);
            Tint(white, 1f, 0.42f);
            Box(x, H(0.7f), H(0.73f), 0.18f, 0.52f, 0.18f);
            Tint(red, 1f, 0.42f);
            _mb.AddFrustum(new Vector3(x, H(0.73f), 0.6f), new Vector3(x, H(0.88f), 0.6f), 0.06f, 0.03f, 4);
            Tint(white, 1f, 0.42f);
            _mb.AddCylinder(new Vector3(x, H(0.88f), 0.6f), new Vector3(x, H(0.97f), 0.6f), 0.02f, 4);
            // the slender broadcasting tower farther off, with its two rings
            var s = -2.3f;
            Tint(new Color(0.9f, 0.92f, 0.96f), 0.98f, 0.55f);
            _mb.AddFrustum(new Vector3(s, 0f, 1.6f), new Vector3(s, H(0.66f), 1.6f), 0.22f, 0.1f, 6);
            _mb.AddCylinder(new Vector3(s, H(0.55f), 1.6f), new Vector3(s, H(0.6f), 1.6f), 0.24f, 8);
            _mb.AddCylinder(new Vector3(s, H(0.7f), 1.6f), new Vector3(s, H(0.73f), 1.6f), 0.16f, 8);
            _mb.AddFrustum(new Vector3(s, H(0.66f), 1.6f), new Vector3(s, H(0.88f), 1.6f), 0.08f, 0.02f, 6);
            // a few office towers
            foreach (var (bx, share) in new[] { (-1.2f, 0.4f), (-0.5f, 0.3f), (3.6f, 0.46f), (4.5f, 0.34f) })
            {
                Haze(_rng.Range(0.8f, 0.88f));
                Box(bx, 0f, H(share), 0.7f, 1.2f, 0.6f);
            }
        }

        public void Cairo()
        {
            // three pyramids, largest first, turned a little so that two faces catch the light
            var sand = new Color(0.9f, 0.78f, 0.55f);
            foreach (var (x, size, z) in new[] { (-0.8f, 0.62f, 1.4f), (2.1f, 0.5f, 1.8f), (3.7f, 0.3f, 1.2f) })
            {
                Tint(sand, 1f, 0.5f);
                _mb.PushTransform(new Vector3(x, 0f, z), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f), Vector3.One);
                _mb.AddCone(Vector3.Zero, new Vector3(0f, H(size), 0f), H(size) * 1.15f, 4);
                _mb.PopTransform();
            }
            // a mosque nearer the street: its dome and two minarets
            var m = -3.1f;
            Tint(new Color(0.85f, 0.8f, 0.7f), 0.92f);
            Box(m, 0f, H(0.2f), 1.3f, 0.3f, 0.8f);
            _mb.AddCylinder(new Vector3(m, H(0.2f), 0.7f), new Vector3(m, H(0.27f), 0.7f), 0.38f, 10);
            _mb.AddSphere(new Vector3(m, H(0.27f), 0.7f), 0.38f, 1);
            foreach (var dx in new[] { -0.75f, 0.75f })
            {
                _mb.AddCylinder(new Vector3(m + dx, 0f, 0.5f), new Vector3(m + dx, H(0.62f), 0.5f), 0.07f, 6);
                _mb.AddCylinder(new Vector3(m + dx, H(0.5f), 0.5f), new Vector3(m + dx, H(0.53f), 0.5f), 0.12f, 6);
                _mb.AddCone(new Vector3(m + dx, H(0.62f), 0.5f), new Vector3(m + dx, H(0.72f), 0.5f), 0.09f, 6);
            }
        }

        public void HongKong()
        {
            // the peak behind the harbour
            Haze(1.02f);
            Outline([new(-9f, 0f), new(-5f, H(0.32f)), new(-2f, H(0.46f)), new(1f, H(0.5f)), new(4f, H(0.4f)), new(8f, H(0.22f)), new(10f, 0f)], 2.4f, 0.6f);
            // a crowd of towers before it
            for (var x = -5.4f; x <= 5.4f; x += 0.62f)
            {
                if (MathF.Abs(x - 0.2f) < 0.9f || MathF.Abs(x + 2.0f) < 0.5f)
                {
                    continue;
                }
                var top = H(_rng.Range(0.3f, 0.64f));
                var z = 1.1f + _rng.Range(0f, 0.4f);
                Haze(_rng.Range(0.74f, 0.86f));
                Box(x, 0f, top, 0.5f, z, 0.5f);
                // a few rows of lit windows and signs glowing through the haze
                for (var i = _rng.Range(1, 4); i > 0; i--)
                {
                    var y = _rng.Range(H(0.06f), top - H(0.06f));
                    Tint(_rng.Value < 0.5f ? new Color(1f, 0.85f, 0.55f) : new Color(1f, 0.45f, 0.6f), 1.1f, 0.55f);
                    Box(x, y, y + H(0.025f), 0.36f, z - 0.02f, 0.02f);
                }
            }
            // the bank's tower of glass triangles with its two masts
            var b = 0.2f;
            Tint(new Color(0.75f, 0.85f, 0.95f), 0.9f);
            Box(b, 0f, H(0.5f), 0.8f, 0.3f, 0.7f);
            _mb.PushTransform(new Vector3(b, 0f, 0.65f), Quaternion.Identity, Vector3.One);
            _mb.AddWedge(new Vector3(0f, H(0.6f), 0f), new Vector3(0.8f, H(0.2f), 0.7f));
            _mb.PopTransform();
            _mb.AddCylinder(new Vector3(b - 0.25f, H(0.7f), 0.5f), new Vector3(b - 0.25f, H(0.92f), 0.5f), 0.025f, 4);
            _mb.AddCylinder(new Vector3(b + 0.25f, H(0.7f), 0.5f), new Vector3(b + 0.25f, H(0.88f), 0.5f), 0.025f, 4);
            // the tall finance tower with its stepped crown
            var f = -2.0f;
            Tint(new Color(0.82f, 0.86f, 0.9f), 0.95f);
            Box(f, 0f, H(0.78f), 0.62f, 0.4f, 0.62f);
            Box(f, H(0.78f), H(0.86f), 0.46f, 0.48f, 0.46f);
            Box(f, H(0.86f), H(0.93f), 0.32f, 0.55f, 0.32f);
            for (var i = -1; i <= 1; i += 2)
            {
                _mb.AddCone(new Vector3(f + i * 0.13f, H(0.93f), 0.7f), new Vector3(f + i * 0.13f, H(1f), 0.7f), 0.05f, 4);
            }
        }

        public void Sydney()
        {
            // the harbour bridge: its arch, the deck hung from it, the granite pylons at its ends
            var left = -4.4f;
            var right = -0.5f;
            var mid = (left + right) * 0.5f;
            var half = (right - left) * 0.5f;
            Tint(new Color(0.55f, 0.6f, 0.65f), 0.88f);
            var steps = 16;
            for (var i = 0; i < steps; i++)
            {
                var t0 = -1f + 2f * i / steps;
                var t1 = -1f + 2f * (i + 1) / steps;
                var a = new Vector3(mid + t0 * half, H(0.62f) * (1f - t0 * t0), 0.6f);
                var c = new Vector3(mid + t1 * half, H(0.62f) * (1f - t1 * t1), 0.6f);
                Rod(a, c, 0.07f);
                if (i % 2 == 1 && MathF.Abs(t1) < 0.8f)
                {
                    Rod(c, new Vector3(c.X, H(0.24f), 0.6f), 0.02f);
                }
            }
            Box(mid, H(0.22f), H(0.26f), half * 2.3f, 0.45f, 0.3f);
            Tint(new Color(0.85f, 0.78f, 0.62f), 0.92f);
            Box(left - 0.15f, 0f, H(0.38f), 0.45f, 0.4f, 0.45f);
            Box(right + 0.15f, 0f, H(0.38f), 0.45f, 0.4f, 0.45f);
            // the opera house: its podium and its white sails, one behind the other
            Tint(new Color(0.85f, 0.78f, 0.62f), 0.88f);
            Box(2.2f, 0f, H(0.1f), 3.6f, 0.2f, 1.2f);
            var white = new Color(0.99f, 0.99f, 0.97f);
            foreach (var (x, share, shade) in new[] { (0.8f, 0.5f, 1.08f), (1.5f, 0.62f, 1.02f), (2.35f, 0.54f, 1.08f), (3.05f, 0.4f, 1.02f), (3.6f, 0.3f, 1.08f) })
            {
                Tint(white, shade, 0.45f);
                var s = H(share);
                Outline([new(x - s * 0.45f, H(0.1f)), new(x + s * 0.55f, H(0.1f)), new(x + s * 0.35f, H(0.1f) + s * 0.45f), new(x, H(0.1f) + s * 0.8f), new(x - s * 0.3f, H(0.1f) + s)], 0.4f, 0.5f);
            }
        }

        public void Havana()
        {
            // the capitol: a long colonnaded front, its drum and great dome, the lantern on top
            var x = 0.6f;
            var stone = new Color(0.93f, 0.9f, 0.82f);
            Tint(stone, 0.9f);
            Box(x, 0f, H(0.2f), 5f, 0.4f, 1f);
            _mb.PushTransform(new Vector3(x, H(0.2f), 0.35f), Quaternion.Identity, Vector3.One);
            _mb.AddWedge(new Vector3(0f, H(0.04f), 0.1f), new Vector3(1.4f, H(0.08f), 0.2f));
            _mb.PopTransform();
            Tint(stone, 0.98f);
            _mb.AddCylinder(new Vector3(x, H(0.2f), 0.9f), new Vector3(x, H(0.4f), 0.9f), 0.72f, 14);
            Tint(stone, 0.9f);
            _mb.AddCylinder(new Vector3(x, H(0.4f), 0.9f), new Vector3(x, H(0.52f), 0.9f), 0.55f, 14);
            Tint(stone, 1.06f, 0.5f);
            _mb.PushTransform(new Vector3(x, H(0.52f), 0.9f), Quaternion.Identity, new Vector3(1f, 1.25f, 1f));
            _mb.AddSphere(Vector3.Zero, 0.55f, 2);
            _mb.PopTransform();
            _mb.AddCylinder(new Vector3(x, H(0.52f) + 0.6f, 0.9f), new Vector3(x, H(0.86f), 0.9f), 0.1f, 8);
            _mb.AddCone(new Vector3(x, H(0.86f), 0.9f), new Vector3(x, H(0.98f), 0.9f), 0.08f, 8);
            // royal palms either side
            foreach (var px in new[] { -3.1f, -2.5f, 3.4f, 4.0f })
            {
                var top = H(_rng.Range(0.42f, 0.54f));
                Tint(new Color(0.75f, 0.72f, 0.65f), 0.9f);
                _mb.AddCylinder(new Vector3(px, 0f, 0.3f), new Vector3(px, top, 0.3f), 0.05f, 5);
                Tint(new Color(0.3f, 0.6f, 0.35f), 0.9f, 0.55f);
                for (var i = 0; i < 5; i++)
                {
                    var a = i * MathF.Tau / 5f + px;
                    var tip = new Vector3(px + MathF.Cos(a) * 0.4f, top - 0.12f, 0.3f + MathF.Sin(a) * 0.25f);
                    _mb.AddCone(new Vector3(px, top, 0.3f), tip, 0.07f, 3);
                }
            }
        }

        public void Berlin()
        {
            // the television tower: shaft, the sphere, the red-and-white mast
            var x = -1.4f;
            var concrete = new Color(0.85f, 0.86f, 0.88f);
            Tint(concrete, 0.95f);
            _mb.AddFrustum(new Vector3(x, 0f, 0.5f), new Vector3(x, H(0.62f), 0.5f), 0.2f, 0.11f, 8);
            Tint(new Color(0.72f, 0.76f, 0.84f), 1f, 0.45f);
            _mb.AddSphere(new Vector3(x, H(0.68f), 0.5f), H(0.09f), 2);
            Tint(concrete, 0.95f);
            _mb.AddCylinder(new Vector3(x, H(0.74f), 0.5f), new Vector3(x, H(0.82f), 0.5f), 0.06f, 6);
            Tint(new Color(0.95f, 0.3f, 0.25f), 1f, 0.5f);
            _mb.AddCylinder(new Vector3(x, H(0.82f), 0.5f), new Vector3(x, H(0.9f), 0.5f), 0.035f, 6);
            Tint(new Color(0.98f, 0.98f, 0.98f), 1f, 0.5f);
            _mb.AddCylinder(new Vector3(x, H(0.9f), 0.5f), new Vector3(x, H(1f), 0.5f), 0.025f, 6);
            // the cathedral's green dome and its corner towers
            var d = 2.4f;
            Tint(new Color(0.8f, 0.76f, 0.66f), 0.88f);
            Box(d, 0f, H(0.24f), 1.8f, 0.7f, 0.9f);
            _mb.AddCylinder(new Vector3(d, H(0.24f), 1.1f), new Vector3(d, H(0.32f), 1.1f), 0.42f, 10);
            Tint(new Color(0.4f, 0.62f, 0.52f), 1f, 0.5f);
            _mb.PushTransform(new Vector3(d, H(0.32f), 1.1f), Quaternion.Identity, new Vector3(1f, 1.2f, 1f));
            _mb.AddSphere(Vector3.Zero, 0.42f, 2);
            _mb.PopTransform();
            _mb.AddCone(new Vector3(d, H(0.32f) + 0.48f, 1.1f), new Vector3(d, H(0.52f) + 0.2f, 1.1f), 0.08f, 6);
            foreach (var dx in new[] { -0.8f, 0.8f })
            {
                _mb.AddSphere(new Vector3(d + dx, H(0.27f), 0.8f), 0.14f, 1);
            }
            // slab blocks of the east
            foreach (var (bx, share) in new[] { (-4.4f, 0.3f), (-3.3f, 0.26f), (4.4f, 0.3f) })
            {
                Haze(0.84f);
                Box(bx, 0f, H(share), 1f, 1.2f, 0.5f);
            }
        }

        public void Bangkok()
        {
            // the temple by the river: a tall central spire on its terraces, four lesser spires round it
            var body = new Color(0.9f, 0.78f, 0.62f);
            var gold = new Color(1f, 0.8f, 0.35f);
            foreach (var (x, share, z) in new[] { (-2.7f, 0.44f, 0.9f), (3.3f, 0.44f, 0.9f), (-1.35f, 0.54f, 0.5f), (1.95f, 0.54f, 0.5f) })
            {
                Prang(x, H(share), z, 0.34f, body, gold);
            }
            Prang(0.3f, H(1f), 0.7f, 0.6f, body, gold);
            // a couple of new towers on the far bank
            foreach (var (bx, share) in new[] { (-4.6f, 0.6f), (5f, 0.5f) })
            {
                Haze(0.82f);
                Box(bx, 0f, H(share), 0.6f, 1.4f, 0.6f);
            }
        }

        /// <summary>A temple spire: stepped terraces, then a tall banded tower swelling a little and tapering to a point, a gold finial.</summary>
        private void Prang(float x, float top, float z, float radius, Color body, Color tip)
        {
            Tint(body, 0.86f, 0.5f);
            _mb.AddFrustum(new Vector3(x, 0f, z), new Vector3(x, top * 0.12f, z), radius * 1.6f, radius * 1.45f, 8);
            Tint(body, 0.94f, 0.5f);
            _mb.AddFrustum(new Vector3(x, top * 0.12f, z), new Vector3(x, top * 0.22f, z), radius * 1.15f, radius * 1.05f, 8);
            // the tower in bands, each a little narrower, with a dark ledge between
            var y = top * 0.22f;
            float[] radii = [0.8f, 0.78f, 0.7f, 0.58f, 0.42f];
            for (var i = 0; i < radii.Length - 1; i++)
            {
                var y1 = y + top * 0.1f;
                Tint(body, i % 2 == 0 ? 1f : 0.92f, 0.5f);
                _mb.AddFrustum(new Vector3(x, y, z), new Vector3(x, y1, z), radius * radii[i], radius * radii[i + 1], 8);
                Tint(body, 0.72f, 0.5f);
                _mb.AddCylinder(new Vector3(x, y1 - top * 0.012f, z), new Vector3(x, y1 + top * 0.006f, z), radius * radii[i + 1] * 1.08f, 8);
                y = y1;
            }
            Tint(tip, 1.05f, 0.4f);
            _mb.AddFrustum(new Vector3(x, y, z), new Vector3(x, top * 0.9f, z), radius * radii[^1], radius * 0.1f, 8);
            _mb.AddCylinder(new Vector3(x, top * 0.9f, z), new Vector3(x, top, z), 0.03f, 4);
        }

        /// <summary>A round frame of short straight pieces, upright and facing the street.</summary>
        private void Ring(Vector3 centre, float radius, float thickness, int segments)
        {
            for (var i = 0; i < segments; i++)
            {
                var a0 = i * MathF.Tau / segments;
                var a1 = (i + 1) * MathF.Tau / segments;
                Rod(centre + new Vector3(MathF.Cos(a0), MathF.Sin(a0), 0f) * radius, centre + new Vector3(MathF.Cos(a1), MathF.Sin(a1), 0f) * radius, thickness);
            }
        }

        /// <summary>A thin square beam from one point to another.</summary>
        private void Rod(Vector3 from, Vector3 to, float thickness) => _mb.AddCylinder(from, to, thickness, 4);

        public Mesh ToMesh(string name)
        {
            var mesh = _mb.ToMesh(name);
            // a light from the upper left, baked into the colours: tops and left faces a touch brighter
            var light = Vector3.Normalize(new Vector3(-0.55f, 0.6f, -0.58f));
            var colors = mesh.Colors;
            var normals = mesh.Normals;
            for (var i = 0; i < colors.Length && i < normals.Length; i++)
            {
                var k = 0.9f + 0.14f * Vector3.Dot(normals[i], light);
                colors[i] = ArtKit.Shade(colors[i], k);
            }
            mesh.MarkChanged();
            return mesh;
        }
    }
}
