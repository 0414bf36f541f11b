/*
 * Carries the settings of particle clouds and their drawers between JSON documents and live
 * components, in both directions. The apply methods read each setting with the component's present
 * value as the fallback, so most keys a document leaves out change nothing, and they raise a
 * settings error that names the key when a value is out of range or of the wrong shape. The save
 * methods write the same keys in shapes the apply methods read. Small helpers handle the values
 * that take more than one form, and registration ties each component's factory, apply and save
 * together under its document name.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Lanternfall.Engine;

/// <summary>
/// The document settings of <see cref="ParticleCloud"/> ("ParticleCloud") and <see cref="ParticleDrawer"/>
/// ("ParticleDrawer"). Ranges are a number or [min, max]; a start colour is a colour or {"from": c, "to": c};
/// ramps are lists of keys, {"time": t, "color": c} or {"time": t, "value": v}; bursts are
/// {"time", "count", "cycles", "interval"}; "sheet" is {"columns", "rows", "mode", "cycles", "row"} and turns
/// sheet animation on unless it says "enabled": false.
/// </summary>
public static class ParticleSettings
{
    /// <summary>
    /// Assigns each setting as soon as it is read, so an error partway through leaves the earlier
    /// settings already changed on the cloud.
    /// </summary>
    public static void ApplyCloud(ParticleCloud c, DocumentSettings s)
    {
        ArgumentNullException.ThrowIfNull(c);
        ArgumentNullException.ThrowIfNull(s);
        var capacity = s.GetInt("capacity", c.Capacity);
        // Checked before the setter runs, so that a bad value is reported under its document key
        // and not as an argument error. A lower capacity on a running cloud drops its newest
        // particles.
        c.Capacity = capacity is >= 0 and <= ParticleCloud.MaxCapacity ? capacity : throw s.Invalid("capacity", $"a count from 0 to {ParticleCloud.MaxCapacity}");
        c.Duration = Positive(s, "duration", c.Duration);
        c.Looping = s.GetBool("looping", c.Looping);
        c.PlayOnCreate = s.GetBool("playOnCreate", c.PlayOnCreate);
        // Settings are read as int but the seed is a uint. Without the clamp, a current seed above
        // int.MaxValue would turn negative in the cast and be refused below.
        var seed = s.GetInt("seed", (int)Math.Min(c.Seed, int.MaxValue));
        c.Seed = seed >= 0 ? (uint)seed : throw s.Invalid("seed", "a whole number of 0 or more");
        c.Lifetime = Range(s, "lifetime", c.Lifetime);
        c.StartSize = Range(s, "startSize", c.StartSize);
        c.StartSpeed = Range(s, "startSpeed", c.StartSpeed);
        c.StartRotation = Range(s, "startRotation", c.StartRotation);
        c.Spin = Range(s, "spin", c.Spin);
        c.StartColor = Colors(s, "startColor", c.StartColor);
        var rate = s.GetNumber("rate", c.Rate);
        c.Rate = rate is >= 0f and <= ParticleCloud.MaxRate ? rate : throw s.Invalid("rate", $"a number from 0 to {ParticleCloud.MaxRate}");
        if (s.GetRaw("bursts") is { } bursts)
        {
            // A list in the document replaces the bursts as a whole and does not add to them, so
            // an empty list leaves the cloud with none.
            c.Bursts.Clear();
            foreach (var b in Objects(s, "bursts", bursts))
            {
                var count = b.GetInt("count", 0);
                var cycles = b.GetInt("cycles", 1);
                // Must come before the limit check: a negative count gives a negative product,
                // which would pass it.
                if (count < 0)
                {
                    throw b.Invalid("count", "a count of 0 or more");
                }

                // Repeats below one still fire once.
                if ((long)count * Math.Max(cycles, 1) > ParticleCloud.MaxRate)
                {
                    // The product is taken as a long because 65,536 times 65,536 wraps to 0 as an
                    // int and would pass. A count of 1,000 with 100 cycles makes 100,000, which is
                    // just allowed.
                    throw b.Invalid("count", $"a count that, times the burst's cycles, is at most {ParticleCloud.MaxRate}");
                }

                // A time at or past the cloud's duration is accepted but emits nothing, since the
                // cloud stops walking a burst's repeats there.
                c.Bursts.Add(new ParticleBurst(b.GetNumber("time", 0f), count, cycles, b.GetNumber("interval", 0f)));
            }
        }

        c.Gravity = Vector(s, "gravity", c.Gravity);
        c.Space = s.GetEnum("space", c.Space);
        c.Scaling = s.GetEnum("scaling", c.Scaling);
        c.Radius = s.GetNumber("radius", c.Radius);
        c.Direction = s.GetNumber("direction", c.Direction);
        c.Spread = s.GetNumber("spread", c.Spread);
        if (s.GetRaw("colorOverLife") is { } colorKeys)
        {
            var keys = Objects(s, "colorOverLife", colorKeys);
            var list = new (float, Color)[keys.Count];
            for (var i = 0; i < list.Length; i++)
            {
                // A key without a colour counts as white, which leaves the start colour as it is
                // at that time because the ramp multiplies.
                list[i] = (keys[i].GetNumber("time"), keys[i].GetColor("color", Color.White));
            }

            // The ramp's constructor also refuses an empty list, but its error would not name the
            // setting. Keys may come in any order, as the ramp sorts them by time.
            c.ColorOverLife = list.Length > 0 ? new ColorRamp(list) : throw s.Invalid("colorOverLife", "a list of at least one key");
        }

        if (s.GetRaw("sizeOverLife") is { } sizeKeys)
        {
            var keys = Objects(s, "sizeOverLife", sizeKeys);
            var list = new (float, float)[keys.Count];
            for (var i = 0; i < list.Length; i++)
            {
                // A missing value counts as 1, the factor that leaves the start size unchanged.
                list[i] = (keys[i].GetNumber("time"), keys[i].GetNumber("value", 1f));
            }

            c.SizeOverLife = list.Length > 0 ? new NumberRamp(list) : throw s.Invalid("sizeOverLife", "a list of at least one key");
        }

        if (s.GetRaw("sheet") is { } sheetNode)
        {
            var sheet = sheetNode as JsonObject ?? throw s.Invalid("sheet", "an object");
            var d = s.Nested(sheet, "sheet");
            // Falls back to true and not to the current value, so {"columns": 4} alone turns on a
            // sheet that was off.
            c.Sheet.Enabled = d.GetBool("enabled", true);
            c.Sheet.Columns = AtLeastOne(d, "columns", c.Sheet.Columns);
            c.Sheet.Rows = AtLeastOne(d, "rows", c.Sheet.Rows);
            c.Sheet.Mode = d.GetEnum("mode", c.Sheet.Mode);
            c.Sheet.Cycles = Positive(d, "cycles", c.Sheet.Cycles);
            var row = d.GetInt("row", c.Sheet.Row);
            c.Sheet.Row = row >= 0 ? row : throw d.Invalid("row", "a row of 0 or more");
        }
    }

    /// <summary>
    /// Writes settings only, not playback state such as live particles or cycle time. A null ramp
    /// is left out, and applying the result leaves that ramp alone, so a new cloud keeps its null.
    /// </summary>
    public static void SaveCloud(ParticleCloud c, DocumentSettingsWriter w)
    {
        ArgumentNullException.ThrowIfNull(c);
        ArgumentNullException.ThrowIfNull(w);
        w.Set("capacity", c.Capacity);
        w.Set("duration", c.Duration);
        w.Set("looping", c.Looping);
        w.Set("playOnCreate", c.PlayOnCreate);
        w.SetRaw("seed", JsonValue.Create(c.Seed));
        w.SetRaw("lifetime", Range(c.Lifetime));
        w.SetRaw("startSize", Range(c.StartSize));
        w.SetRaw("startSpeed", Range(c.StartSpeed));
        w.SetRaw("startRotation", Range(c.StartRotation));
        w.SetRaw("spin", Range(c.Spin));
        // Equal ends are written as one bare colour, others as a from/to object; Colors reads both
        // forms back.
        w.SetRaw("startColor", c.StartColor.IsConstant
            ? ColorNode(c.StartColor.A)
            : new JsonObject { ["from"] = ColorNode(c.StartColor.A), ["to"] = ColorNode(c.StartColor.B) });
        w.Set("rate", c.Rate);
        var bursts = new JsonArray();
        foreach (var b in c.Bursts)
        {
            // As a node: the generic Add serializes its value by reflection, which the ahead-of-time build refuses.
            bursts.Add((JsonNode)new JsonObject { ["time"] = b.Time, ["count"] = b.Count, ["cycles"] = b.Cycles, ["interval"] = b.Interval });
        }

        // Written even when empty, so that applying it clears whatever bursts the target cloud
        // had.
        w.SetRaw("bursts", bursts);
        w.Set("gravity", c.Gravity);
        w.SetEnum("space", c.Space);
        w.SetEnum("scaling", c.Scaling);
        w.Set("radius", c.Radius);
        w.Set("direction", c.Direction);
        w.Set("spread", c.Spread);
        if (c.ColorOverLife is { } colors)
        {
            var keys = new JsonArray();
            // The ramp holds its keys sorted, so they are saved in time order whatever order they
            // were given in.
            for (var i = 0; i < colors.KeyCount; i++)
            {
                var (t, k) = colors.GetKey(i);
                keys.Add((JsonNode)new JsonObject { ["time"] = t, ["color"] = ColorNode(k) });
            }

            w.SetRaw("colorOverLife", keys);
        }

        if (c.SizeOverLife is { } sizes)
        {
            var keys = new JsonArray();
            for (var i = 0; i < sizes.KeyCount; i++)
            {
                var (t, v) = sizes.GetKey(i);
                keys.Add((JsonNode)new JsonObject { ["time"] = t, ["value"] = v });
            }

            w.SetRaw("sizeOverLife", keys);
        }

        var sheet = c.Sheet;
        // "enabled" has to be written out, because a sheet object without it turns the animation
        // on when applied.
        w.SetRaw("sheet", new JsonObject
        {
            ["enabled"] = sheet.Enabled,
            ["columns"] = sheet.Columns,
            ["rows"] = sheet.Rows,
            ["mode"] = sheet.Mode.ToString(),
            ["cycles"] = sheet.Cycles,
            ["row"] = sheet.Row,
        });
    }

    public static void ApplyDrawer(ParticleDrawer d, DocumentSettings s)
    {
        ArgumentNullException.ThrowIfNull(d);
        ArgumentNullException.ThrowIfNull(s);
        if (s.Has("material"))
        {
            d.Material = s.GetMaterial("material");
        }

        d.Mode = s.GetEnum("mode", d.Mode);
        // No check is needed here, as the setter itself refuses NaN and infinity; zero and
        // negative lengths pass.
        d.LengthScale = s.GetNumber("lengthScale", d.LengthScale);
    }

    public static void SaveDrawer(ParticleDrawer d, DocumentSettingsWriter w)
    {
        ArgumentNullException.ThrowIfNull(d);
        ArgumentNullException.ThrowIfNull(w);
        w.SetMaterial("material", d.Material);
        w.SetEnum("mode", d.Mode);
        w.Set("lengthScale", d.LengthScale);
    }

    /// <summary>
    /// The strings are the component names documents use, so changing one changes the document
    /// format.
    /// </summary>
    internal static void RegisterBuiltIns()
    {
        ComponentRegistry.Register("ParticleCloud", static () => new ParticleCloud(), ApplyCloud, SaveCloud, ScriptAccess.None);
        ComponentRegistry.Register("ParticleDrawer", static () => new ParticleDrawer(), ApplyDrawer, SaveDrawer, ScriptAccess.None);
    }

    /// <summary>
    /// The fallback passes through the same check as a value from the document. NaN is refused too,
    /// since it compares false with 0.
    /// </summary>
    private static float Positive(DocumentSettings s, string name, float fallback)
    {
        var v = s.GetNumber(name, fallback);
        return v > 0f ? v : throw s.Invalid(name, "a positive number");
    }

    private static int AtLeastOne(DocumentSettings s, string name, int fallback)
    {
        var v = s.GetInt(name, fallback);
        return v >= 1 ? v : throw s.Invalid(name, "a whole number of 1 or more");
    }

    /// <summary>
    /// Chooses by the shape of the raw node: 3 gives a constant range, [1, 3] gives 1 to 3, and a
    /// list of any other length is an error.
    /// </summary>
    private static ValueRange Range(DocumentSettings s, string name, ValueRange fallback)
    {
        switch (s.GetRaw(name))
        {
            case null:
                return fallback;
            case JsonArray { Count: 2 }:
                // The vector reader serves here only to read a pair of numbers, X as the minimum
                // and Y as the maximum.
                var v = s.GetVector2(name);
                return new ValueRange(v.X, v.Y);
            // The kind is tested because a JsonValue may also hold a string or a boolean, which
            // must reach the error below.
            case JsonValue n when n.GetValueKind() == JsonValueKind.Number:
                return new ValueRange(s.GetNumber(name));
            default:
                throw s.Invalid(name, "a number or [min, max]");
        }
    }

    /// <summary>
    /// In the object form a missing end keeps its current colour: {"to": red} on a constant white
    /// cloud gives white to red. A bare colour sets both ends.
    /// </summary>
    private static ColorRange Colors(DocumentSettings s, string name, ColorRange fallback)
    {
        if (s.GetRaw(name) is JsonObject o)
        {
            var d = s.Nested(o, name);
            return new ColorRange(d.GetColor("from", fallback.A), d.GetColor("to", fallback.B));
        }

        return s.Has(name) ? new ColorRange(s.GetColor(name, fallback.A)) : fallback;
    }

    /// <summary>
    /// Two numbers set z to 0 and do not keep the current z, so [0, -50] gives (0, -50, 0).
    /// </summary>
    private static Vector3 Vector(DocumentSettings s, string name, Vector3 fallback) => s.GetRaw(name) switch
    {
        null => fallback,
        JsonArray { Count: 2 } => new Vector3(s.GetVector2(name), 0f),
        JsonArray { Count: 3 } => s.GetVector3(name),
        _ => throw s.Invalid(name, "[x, y] or [x, y, z]"),
    };

    /// <summary>
    /// Checks the whole list before returning, so one entry that is not an object rejects all of
    /// it. Each entry is nested under an indexed name such as bursts[2], which tells entries apart
    /// in errors.
    /// </summary>
    private static List<DocumentSettings> Objects(DocumentSettings s, string name, JsonNode node)
    {
        if (node is not JsonArray a)
        {
            throw s.Invalid(name, "a list of objects");
        }

        var list = new List<DocumentSettings>(a.Count);
        for (var i = 0; i < a.Count; i++)
        {
            list.Add(a[i] is JsonObject o ? s.Nested(o, $"{name}[{i}]") : throw s.Invalid(name, "a list of objects"));
        }

        return list;
    }

    private static JsonNode Range(ValueRange r) => r.IsConstant ? JsonValue.Create(r.Min) : new JsonArray(r.Min, r.Max);

    /// <summary>
    /// Channels go out in the order red, green, blue, alpha, with alpha written even when the
    /// colour is opaque.
    /// </summary>
    private static JsonArray ColorNode(Color c) => new(c.R, c.G, c.B, c.A);
}
