using System.Text.Json;
using System.Text.Json.Serialization;

namespace Kerbside.Engine.Animation;

/// <summary>One key of a curve: a value at a time, with the slopes (value per second) arriving and leaving.</summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent, float OutTangent)
{
    /// <summary>A flat key (both slopes 0).</summary>
    public Keyframe(float time, float value)
        : this(time, value, 0f, 0f)
    {
    }
}

/// <summary>
/// A curve through keys, cubic Hermite between each pair and held at the first and last value outside them.
/// Curves are authored content (car handling, easing shapes) and never change once made.
/// <para>
/// Data form: <c>{"keys":[[0,0],[0.5,0.8,1.2,1.2],[1,1]]}</c> (or just the array): a pair is (time, value) and gets an
/// automatic tangent, four numbers give (time, value, in tangent, out tangent). Automatic tangents keep the shape
/// of the data: between keys the curve never overshoots, so rising keys make a rising curve and a peak key stays
/// the peak.
/// </para>
/// </summary>
[JsonConverter(typeof(AnimationCurveJsonConverter))]
public sealed class AnimationCurve
{
    private readonly Keyframe[] _keys;

    /// <summary>A curve through the keys, sorted by time (keys at the same time make a step).</summary>
    public AnimationCurve(params ReadOnlySpan<Keyframe> keys)
    {
        foreach (var k in keys)
        {
            if (!float.IsFinite(k.Time) || !float.IsFinite(k.Value) || !float.IsFinite(k.InTangent) || !float.IsFinite(k.OutTangent))
            {
                throw new ArgumentException($"curve key {k} holds a number that is not finite", nameof(keys));
            }
        }
        // A stable sort, so that keys at equal times keep their authored order.
        _keys = [.. keys.ToArray().OrderBy(static k => k.Time)];
    }

    public int Length => _keys.Length;

    public Keyframe this[int index] => _keys[index];

    public ReadOnlySpan<Keyframe> Keys => _keys;

    /// <summary>Time of the first key (0 for an empty curve).</summary>
    public float StartTime => _keys.Length > 0 ? _keys[0].Time : 0f;

    /// <summary>Time of the last key (0 for an empty curve).</summary>
    public float EndTime => _keys.Length > 0 ? _keys[^1].Time : 0f;

    /// <summary>The value at that time; before the first key its value, after the last key its value; 0 without keys.</summary>
    public float Evaluate(float time)
    {
        var keys = _keys;
        if (keys.Length == 0)
        {
            return 0f;
        }
        if (!(time > keys[0].Time))
        {
            return keys[0].Value;
        }
        if (time >= keys[^1].Time)
        {
            return keys[^1].Value;
        }
        // The first key later than the time: the segment ends there.
        int lo = 0, hi = keys.Length - 1;
        while (lo < hi)
        {
            var mid = (lo + hi) >> 1;
            if (keys[mid].Time > time)
            {
                hi = mid;
            }
            else
            {
                lo = mid + 1;
            }
        }
        var k0 = keys[hi - 1];
        var k1 = keys[hi];
        var dt = k1.Time - k0.Time;
        var s = (time - k0.Time) / dt;
        var s2 = s * s;
        var s3 = s2 * s;
        // Hermite basis written as start + share of the rise, so that a flat segment is exactly flat.
        return k0.Value
            + (-2f * s3 + 3f * s2) * (k1.Value - k0.Value)
            + dt * ((s3 - 2f * s2 + s) * k0.OutTangent + (s3 - s2) * k1.InTangent);
    }

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        var slope = t1 == t0 ? 0f : (v1 - v0) / (t1 - t0);
        return new AnimationCurve(new Keyframe(t0, v0, 0f, slope), new Keyframe(t1, v1, slope, 0f));
    }

    /// <summary>From (t0, v0) to (t1, v1), starting and arriving flat.</summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    /// <summary>The same value from t0 to t1 (and everywhere else).</summary>
    public static AnimationCurve Constant(float t0, float t1, float value) =>
        new(new Keyframe(t0, value), new Keyframe(t1, value));

    /// <summary>A smooth curve through (time, value) points with automatic tangents.</summary>
    public static AnimationCurve Smooth(params ReadOnlySpan<(float Time, float Value)> points)
    {
        var keys = new Keyframe[points.Length];
        var auto = new bool[points.Length];
        for (var i = 0; i < points.Length; i++)
        {
            keys[i] = new Keyframe(points[i].Time, points[i].Value);
            auto[i] = true;
        }
        return WithAutoTangents(keys, auto);
    }

    /// <summary>The same keys with automatic tangents on every one of them.</summary>
    public AnimationCurve SmoothTangents()
    {
        var keys = (Keyframe[])_keys.Clone();
        var auto = new bool[keys.Length];
        Array.Fill(auto, true);
        return WithAutoTangents(keys, auto);
    }

    /// <summary>
    /// Gives the keys marked automatic a shape-preserving slope: the weighted harmonic mean of the neighbouring
    /// secants (zero at a peak, a dip or a flat), then limited so that no segment overshoots its two keys.
    /// </summary>
    internal static AnimationCurve WithAutoTangents(Keyframe[] keys, bool[] auto)
    {
        var sortedIdx = Enumerable.Range(0, keys.Length).OrderBy(i => keys[i].Time).ToArray();
        var k = sortedIdx.Select(i => keys[i]).ToArray();
        var a = sortedIdx.Select(i => auto[i]).ToArray();
        var n = k.Length;
        if (n < 2)
        {
            if (n == 1 && a[0])
            {
                k[0] = k[0] with { InTangent = 0f, OutTangent = 0f };
            }
            return new AnimationCurve(k);
        }
        var h = new float[n - 1];
        var d = new float[n - 1];
        for (var i = 0; i < n - 1; i++)
        {
            h[i] = k[i + 1].Time - k[i].Time;
            d[i] = h[i] > 0f ? (k[i + 1].Value - k[i].Value) / h[i] : 0f;
        }
        var m = new float[n];
        m[0] = d[0];
        m[n - 1] = d[n - 2];
        for (var i = 1; i < n - 1; i++)
        {
            if (d[i - 1] * d[i] <= 0f)
            {
                m[i] = 0f;
                continue;
            }
            var w1 = 2f * h[i] + h[i - 1];
            var w2 = h[i] + 2f * h[i - 1];
            m[i] = (w1 + w2) / (w1 / d[i - 1] + w2 / d[i]);
        }
        for (var i = 0; i < n - 1; i++)
        {
            if (d[i] == 0f)
            {
                m[i] = 0f;
                m[i + 1] = 0f;
                continue;
            }
            var alpha = m[i] / d[i];
            var beta = m[i + 1] / d[i];
            var r = alpha * alpha + beta * beta;
            if (r > 9f)
            {
                var tau = 3f / MathF.Sqrt(r);
                m[i] = tau * alpha * d[i];
                m[i + 1] = tau * beta * d[i];
            }
        }
        for (var i = 0; i < n; i++)
        {
            if (a[i])
            {
                k[i] = k[i] with { InTangent = m[i], OutTangent = m[i] };
            }
        }
        return new AnimationCurve(k);
    }

    /// <summary>Reads the data form; a malformed text throws a <see cref="JsonException"/> that says what is wrong.</summary>
    public static AnimationCurve FromJson(string json) =>
        JsonSerializer.Deserialize<AnimationCurve>(json) ?? throw new JsonException("a curve cannot be null");

    /// <summary>Writes the data form, every key with its tangents, so that reading it back gives the same curve.</summary>
    public string ToJson() => JsonSerializer.Serialize(this);
}

/// <summary>Reads and writes <see cref="AnimationCurve"/> in its data form.</summary>
public sealed class AnimationCurveJsonConverter : JsonConverter<AnimationCurve>
{
    public override AnimationCurve Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.StartArray)
        {
            return ReadKeys(ref reader, options);
        }
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            throw new JsonException("a curve is an object with \"keys\" or an array of keys");
        }
        AnimationCurve? curve = null;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            if (reader.TokenType != JsonTokenType.PropertyName)
            {
                throw new JsonException("a curve object holds named fields");
            }
            var name = reader.GetString();
            reader.Read();
            if (name == "keys")
            {
                curve = ReadKeys(ref reader, options);
            }
            else
            {
                reader.Skip();
            }
        }
        return curve ?? throw new JsonException("a curve needs \"keys\"");
    }

    private static AnimationCurve ReadKeys(ref Utf8JsonReader reader, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartArray)
        {
            throw new JsonException("curve \"keys\" must be an array");
        }
        var keys = new List<Keyframe>();
        var auto = new List<bool>();
        Span<float> numbers = stackalloc float[4];
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            var index = keys.Count;
            if (reader.TokenType != JsonTokenType.StartArray)
            {
                throw new JsonException($"curve key {index} must be an array of numbers");
            }
            var count = 0;
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                if (count == 4)
                {
                    throw new JsonException($"curve key {index} has more than 4 numbers; give (time, value) or (time, value, in tangent, out tangent)");
                }
                numbers[count++] = ReadNumber(ref reader, options, index);
            }
            if (count != 2 && count != 4)
            {
                throw new JsonException($"curve key {index} has {count} numbers; give (time, value) or (time, value, in tangent, out tangent)");
            }
            keys.Add(count == 2 ? new Keyframe(numbers[0], numbers[1]) : new Keyframe(numbers[0], numbers[1], numbers[2], numbers[3]));
            auto.Add(count == 2);
        }
        return AnimationCurve.WithAutoTangents([.. keys], [.. auto]);
    }

    private static float ReadNumber(ref Utf8JsonReader reader, JsonSerializerOptions options, int index)
    {
        float v;
        if (reader.TokenType == JsonTokenType.Number)
        {
            v = reader.TryGetDouble(out var d) ? (float)d : float.NaN;
        }
        else if (reader.TokenType == JsonTokenType.String
            && (options.NumberHandling & JsonNumberHandling.AllowReadingFromString) != 0
            && float.TryParse(reader.GetString(), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var parsed))
        {
            v = parsed;
        }
        else
        {
            throw new JsonException($"curve key {index} holds something that is not a number");
        }
        return float.IsFinite(v) ? v : throw new JsonException($"curve key {index} holds a number out of range");
    }

    public override void Write(Utf8JsonWriter writer, AnimationCurve value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        writer.WritePropertyName("keys");
        writer.WriteStartArray();
        foreach (var k in value.Keys)
        {
            writer.WriteStartArray();
            writer.WriteNumberValue(k.Time);
            writer.WriteNumberValue(k.Value);
            writer.WriteNumberValue(k.InTangent);
            writer.WriteNumberValue(k.OutTangent);
            writer.WriteEndArray();
        }
        writer.WriteEndArray();
        writer.WriteEndObject();
    }
}
