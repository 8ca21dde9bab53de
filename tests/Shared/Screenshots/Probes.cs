using System.Text.Json;
using Engine;

namespace TestSupport;

/// <summary>
/// Where the things a screenshot test checks landed in the picture, and what else was true in that frame:
/// named points and boxes in PNG pixels (top-left origin) and named values. The program that draws the frame
/// writes them next to its PNG (<see cref="Save"/>), or a test makes them by playing the same frames headless;
/// the test reads them back (<see cref="Load"/>). Points and boxes are given in the engine's screen space
/// (bottom-left origin) or through a camera, and turned into picture pixels here.
/// </summary>
internal sealed class Probes
{
    private readonly Dictionary<string, Vector2> _points = new(StringComparer.Ordinal);
    private readonly Dictionary<string, PixelBox> _boxes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object?> _values = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, Vector2> Points => _points;
    public IReadOnlyDictionary<string, PixelBox> Boxes => _boxes;

    /// <summary>A point of the engine's screen (pixels, bottom-left origin).</summary>
    public Probes Point(string name, Vector2 screen)
    {
        _points[name] = new Vector2(screen.X, Screen.height - screen.Y);
        return this;
    }

    /// <summary>Where <paramref name="camera"/> shows a world point.</summary>
    public Probes Point(string name, Camera camera, Vector3 world)
    {
        Vector3 s = camera.WorldToScreenPoint(world);
        return Point(name, new Vector2(s.X, s.Y));
    }

    /// <summary>A fraction of a UI rectangle on a screen-space canvas ((0.5, 0.5) is its centre).</summary>
    public Probes Point(string name, RectTransform rect, Vector2 fraction)
    {
        var c = new Vector3[4];
        rect.GetWorldCorners(c);
        return Point(name, new Vector2(c[0].X + (c[2].X - c[0].X) * fraction.X, c[0].Y + (c[2].Y - c[0].Y) * fraction.Y));
    }

    /// <summary>A box between two points of the engine's screen (any two opposite corners).</summary>
    public Probes Box(string name, Vector2 a, Vector2 b)
    {
        Vector2 min = Vector2.Min(a, b), max = Vector2.Max(a, b);
        _boxes[name] = PixelBox.Around(new Vector2(min.X, Screen.height - max.Y), new Vector2(max.X, Screen.height - min.Y));
        return this;
    }

    /// <summary>The screen box around what <paramref name="camera"/> shows of world bounds (all eight corners).</summary>
    public Probes Box(string name, Camera camera, Bounds bounds)
    {
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? bounds.min.X : bounds.max.X, (i & 2) == 0 ? bounds.min.Y : bounds.max.Y, (i & 4) == 0 ? bounds.min.Z : bounds.max.Z);
            Vector3 s = camera.WorldToScreenPoint(corner);
            min = Vector2.Min(min, new Vector2(s.X, s.Y));
            max = Vector2.Max(max, new Vector2(s.X, s.Y));
        }
        return Box(name, min, max);
    }

    /// <summary>A UI rectangle on a screen-space canvas.</summary>
    public Probes Box(string name, RectTransform rect)
    {
        var c = new Vector3[4];
        rect.GetWorldCorners(c);
        return Box(name, new Vector2(c[0].X, c[0].Y), new Vector2(c[2].X, c[2].Y));
    }

    /// <summary>A value of the frame's state (a flag, a number or a text).</summary>
    public Probes Value(string name, object? value)
    {
        _values[name] = value;
        return this;
    }

    public bool Flag(string name) => Get(name) is bool b ? b : throw new KeyNotFoundException($"no flag {name}");

    public double Number(string name) => Get(name) is double d ? d : throw new KeyNotFoundException($"no number {name}");

    public string? Text(string name) => Get(name) as string;

    private object? Get(string name) => _values.TryGetValue(name, out object? v) ? v : throw new KeyNotFoundException($"no value {name} in the probe file");

    public void Save(string path)
    {
        using var w = new Utf8JsonWriter(File.Create(path), new JsonWriterOptions { Indented = true });
        w.WriteStartObject();
        w.WriteStartArray("points");
        foreach ((string name, Vector2 p) in _points)
        {
            w.WriteStartObject();
            w.WriteString("name", name);
            w.WriteNumber("x", p.X);
            w.WriteNumber("y", p.Y);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteStartArray("boxes");
        foreach ((string name, PixelBox b) in _boxes)
        {
            w.WriteStartObject();
            w.WriteString("name", name);
            w.WriteNumber("x0", b.X0);
            w.WriteNumber("y0", b.Y0);
            w.WriteNumber("x1", b.X1);
            w.WriteNumber("y1", b.Y1);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteStartObject("values");
        foreach ((string name, object? v) in _values)
        {
            switch (v)
            {
                case null: w.WriteNull(name); break;
                case bool b: w.WriteBoolean(name, b); break;
                case string s: w.WriteString(name, s); break;
                default: w.WriteNumber(name, Convert.ToDouble(v, System.Globalization.CultureInfo.InvariantCulture)); break;
            }
        }
        w.WriteEndObject();
        w.WriteEndObject();
    }

    public static Probes Load(string path)
    {
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(path));
        var probes = new Probes();
        JsonElement root = doc.RootElement;
        foreach (JsonElement e in root.GetProperty("points").EnumerateArray())
            probes._points[e.GetProperty("name").GetString()!] = new Vector2(e.GetProperty("x").GetSingle(), e.GetProperty("y").GetSingle());
        foreach (JsonElement e in root.GetProperty("boxes").EnumerateArray())
            probes._boxes[e.GetProperty("name").GetString()!] = new PixelBox(e.GetProperty("x0").GetInt32(), e.GetProperty("y0").GetInt32(), e.GetProperty("x1").GetInt32(), e.GetProperty("y1").GetInt32());
        foreach (JsonProperty p in root.GetProperty("values").EnumerateObject())
            probes._values[p.Name] = p.Value.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                JsonValueKind.Number => p.Value.GetDouble(),
                JsonValueKind.String => p.Value.GetString(),
                _ => null,
            };
        return probes;
    }
}
