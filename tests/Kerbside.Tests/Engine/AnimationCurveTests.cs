/*
 * Checks curves that give a value for a time from sorted keys, each with a slope on either side.
 * Curves come from JSON, from the shape helpers or from Smooth, which works out the slopes itself.
 * The tests sample Evaluate at, between and beyond the keys, then check the JSON round trip, the
 * refusal of malformed input and the use of a curve as a tween's ease. The shared Curves data
 * feeds both the evaluation and the round-trip theory.
 */
using System.Text.Json;
using Kerbside.Engine.Animation;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Storage;
using Kerbside.Engine.Tweening;

namespace Kerbside.Tests.Engine;

public sealed class AnimationCurveTests
{
    /// <summary>
    /// Covers both accepted layouts, an object with "keys" and a bare array, with two-number keys,
    /// four-number keys and a mix of them. The third curve does not start at 0 or end at 1 in
    /// value, so nothing may assume a 0 to 1 range.
    /// </summary>
    public static TheoryData<string> Curves =>
    [
        """{"keys":[[0,0],[0.5,0.8,1.2,1.2],[1,1]]}""",
        """{"keys":[[0,0],[0.1,0.05],[0.6,0.857],[0.95,0.9],[1,1]]}""",
        """[[0,1],[0.3,-2],[0.4,5],[2,5]]""",
        """{"keys":[[0,0,0,3],[1,1,-2,0]]}""",
    ];

    [Theory]
    [MemberData(nameof(Curves))]
    public void A_curve_passes_through_its_keys_and_holds_their_values_outside(string json)
    {
        var curve = AnimationCurve.FromJson(json);
        foreach (var k in curve.Keys)
        {
            Assert.Equal(k.Value, curve.Evaluate(k.Time), 1e-5f);
        }
        // Outside the keys the end values are held, not extrapolated, and NaN falls back to the
        // first key's value.
        Assert.Equal(curve[0].Value, curve.Evaluate(curve.StartTime - 10f));
        Assert.Equal(curve[^1].Value, curve.Evaluate(curve.EndTime + 10f));
        Assert.Equal(curve[0].Value, curve.Evaluate(float.NaN));
    }

    [Fact]
    public void The_simple_shapes()
    {
        // The arguments are start time, start value, end time and end value: the slope is (10 - 2)
        // / 4 = 2, so time 1 gives 4 and time 3 gives 8.
        var line = AnimationCurve.Linear(0f, 2f, 4f, 10f);
        Assert.Equal(4f, line.Evaluate(1f), 1e-5f);
        Assert.Equal(8f, line.Evaluate(3f), 1e-5f);

        var ease = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        Assert.Equal(0.5f, ease.Evaluate(0.5f), 1e-6f);
        Assert.True(ease.Evaluate(0.05f) < 0.05f, "starts flat");
        Assert.True(ease.Evaluate(0.95f) > 0.95f, "arrives flat");

        var constant = AnimationCurve.Constant(0f, 1f, 6f / 7f);
        Assert.Equal(6f / 7f, constant.Evaluate(0.37f));

        // A curve without keys evaluates to 0, and one with a single key gives that key's value at
        // other times too.
        Assert.Equal(0f, new AnimationCurve().Evaluate(1f));
        Assert.Equal(3f, new AnimationCurve(new Keyframe(2f, 3f)).Evaluate(0f));
    }

    [Fact]
    public void Explicit_tangents_set_the_slope_at_a_key()
    {
        // A Keyframe takes time, value, incoming slope and outgoing slope. Only the first key's
        // outgoing and the second key's incoming slope shape this segment, and the one-sided
        // differences below measure those two.
        var curve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 2f), new Keyframe(1f, 1f, 2f, 0f));
        var h = 1e-3f;
        Assert.Equal(2f, (curve.Evaluate(h) - curve.Evaluate(0f)) / h, 0.01f);
        Assert.Equal(2f, (curve.Evaluate(1f) - curve.Evaluate(1f - h)) / h, 0.01f);
    }

    [Theory]
    [InlineData(new[] { 0f, 0.1f, 0.15f, 0.9f, 1f }, new[] { 0f, 0.6f, 0.62f, 0.63f, 1f })]
    [InlineData(new[] { 0f, 1f, 1.05f, 3f }, new[] { 0f, 0f, 5f, 5.5f })]
    [InlineData(new[] { 0f, 0.2f, 0.4f, 0.6f }, new[] { 3f, 2f, 2f, -4f })]
    public void Automatic_tangents_keep_monotone_data_monotone(float[] times, float[] values)
    {
        var points = times.Zip(values, (t, v) => (t, v)).ToArray();
        var curve = AnimationCurve.Smooth(points);
        // The direction comes from the end values alone, so a row must rise or fall throughout;
        // flat stretches are allowed. The first two rows rise and the third falls.
        var rising = values[^1] > values[0];
        var last = curve.Evaluate(times[0]);
        for (var i = 1; i <= 2000; i++)
        {
            var t = times[0] + (times[^1] - times[0]) * i / 2000f;
            var v = curve.Evaluate(t);
            // The small slack absorbs float rounding between neighbouring samples, not a real turn
            // back.
            Assert.True(rising ? v >= last - 1e-6f : v <= last + 1e-6f, $"turns back at t = {t}: {last} then {v}");
            // Never past the neighbouring keys.
            Assert.InRange(v, values.Min() - 1e-5f, values.Max() + 1e-5f);
            last = v;
        }
    }

    [Fact]
    public void A_peak_key_stays_the_peak_and_the_curve_is_smooth_through_it()
    {
        var curve = AnimationCurve.Smooth((0f, 0f), (1f, 1f), (2f, 0f));
        var max = 0f;
        // Samples run from 0 to 2 in steps of 0.001, so i = 1000 lands exactly on the peak key.
        // The slope there has to be 0, since any other would carry the curve above 1 on one side.
        for (var i = 0; i <= 2000; i++)
        {
            max = MathF.Max(max, curve.Evaluate(i / 1000f));
        }
        Assert.Equal(1f, max, 1e-6f);
        Assert.Equal(curve[1].InTangent, curve[1].OutTangent);
        Assert.Equal(0f, curve[1].OutTangent);
        // Smooth keeps the keys' data and only sets tangents.
        Assert.Equal(curve.Evaluate(0.4f), new AnimationCurve(curve[0], curve[1] with { OutTangent = 5f }, curve[2]).SmoothTangents().Evaluate(0.4f));
    }

    [Fact]
    public void Pairs_get_automatic_tangents_and_quadruples_keep_theirs()
    {
        var curve = AnimationCurve.FromJson("""{"keys":[[0,0],[0.5,0.8,1.2,1.2],[1,1]]}""");
        Assert.Equal(3, curve.Length);
        Assert.Equal(new Keyframe(0.5f, 0.8f, 1.2f, 1.2f), curve[1]);
        // The first key's automatic slope is that of its segment (0.8 over 0.5 s).
        Assert.Equal(1.6f, curve[0].OutTangent, 1e-5f);
        Assert.Equal(0.8f, curve.Evaluate(0.5f), 1e-6f);
    }

    [Fact]
    public void Keys_out_of_order_are_sorted()
    {
        // With two keys the automatic slopes give a straight line, so 0.5 maps to 0.5 once the
        // keys are in order.
        var curve = AnimationCurve.FromJson("""[[1,1],[0,0]]""");
        Assert.Equal(0f, curve[0].Time);
        Assert.Equal(0.5f, curve.Evaluate(0.5f), 1e-6f);
    }

    [Theory]
    [MemberData(nameof(Curves))]
    public void A_curve_survives_writing_and_reading_back(string json)
    {
        var curve = AnimationCurve.FromJson(json);
        var back = AnimationCurve.FromJson(curve.ToJson());
        // Compared without a tolerance: writing must keep enough digits for each float to come
        // back unchanged.
        Assert.Equal(curve.Keys.ToArray(), back.Keys.ToArray());
        // Runs from 10% of the length before the first key to 10% after the last, so the held ends
        // are compared as well.
        for (var i = -10; i <= 110; i++)
        {
            var t = curve.StartTime + (curve.EndTime - curve.StartTime) * i / 100f;
            Assert.Equal(curve.Evaluate(t), back.Evaluate(t));
        }
    }

    /// <summary>
    /// Mixes public fields with a property, and a single curve with an array of them, so the reader
    /// has to fill each kind of member.
    /// </summary>
    private sealed class Handling
    {
        public string name = "";
        public AnimationCurve? slowCurve { get; set; }
        public AnimationCurve[] others = [];
    }

    [Fact]
    public void Content_records_read_curves_with_the_engine_json_options()
    {
        // The comment, the trailing comma and the number written as a string are not strict JSON;
        // the engine's options have to accept them inside a curve too.
        const string text = """
            {
              "name": "hatchback",
              // authored by hand
              "slowCurve": { "keys": [[0, 0], [0.6, "0.75"], [0.95, 0.857143], [1, 0.857143]], },
              "others": [[[0, 1], [1, 0]]]
            }
            """;
        Assert.True(JsonRecords.TryParse<Handling>(text, out var record, out var error), error);
        Assert.Equal(0.75f, record.slowCurve!.Evaluate(0.6f), 1e-6f);
        Assert.Equal(0.5f, record.others[0].Evaluate(0.5f), 1e-6f);
        var again = JsonRecords.Write(record);
        Assert.True(JsonRecords.TryParse<Handling>(again, out var back, out _));
        Assert.Equal(record.slowCurve.Keys.ToArray(), back.slowCurve!.Keys.ToArray());
    }

    /// <summary>
    /// Keys are counted from 0 in the messages. 1e39 is a valid JSON number but exceeds the largest
    /// float (about 3.4e38), so it is refused rather than stored as infinity.
    /// </summary>
    [Theory]
    [InlineData("""{"keys":[[0]]}""", "key 0 has 1 numbers")]
    [InlineData("""{"keys":[[0,0],[1,2,3]]}""", "key 1 has 3 numbers")]
    [InlineData("""{"keys":[[0,0,0,0,0]]}""", "more than 4")]
    [InlineData("""{"keys":[["a",1]]}""", "not a number")]
    [InlineData("""{"keys":[[0,1e39]]}""", "key 0")]
    [InlineData("""{"keys":{"t":0}}""", "must be an array")]
    [InlineData("""{"points":[[0,0]]}""", "needs \"keys\"")]
    [InlineData("""12""", "object with \"keys\"")]
    public void Malformed_curves_are_refused_with_a_message_naming_the_fault(string json, string message)
    {
        var e = Assert.Throws<JsonException>(() => AnimationCurve.FromJson(json));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void A_curve_can_ease_a_tween()
    {
        using var host = new HeadlessHost(new EngineOptions { CatchHandlerExceptions = false });
        var curve = AnimationCurve.Smooth((0f, 0f), (0.5f, 0.9f), (1f, 1f));
        var v = 0f;
        Tween.To(() => v, x => v = x, 10f, 1f).SetEase(curve);
        // Thirty steps are half of the one-second tween, where the curve gives 0.9, so v is 0.9 *
        // 10 = 9. The next thirty finish it at exactly 10.
        host.Step(30);
        Assert.Equal(9f, v, 1e-4f);
        host.Step(30);
        Assert.Equal(10f, v);
    }
}
