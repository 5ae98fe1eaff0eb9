/*
 * Gives the parsers typed access to JSON elements, with the data file's name held once for the
 * error messages. A caller opens the text with Parse, then passes each element with its place, a
 * path such as "$.children[0].position", to the reader for the type it wants. Each reader tests
 * the JSON kind before converting, because JsonElement's own getters throw exceptions that know no
 * file or place. Vector3 builds on Floats, and Floats on Float, so all three refuse the same
 * numbers.
 */
using System.Numerics;
using System.Text.Json;

namespace ReefBounce.Platform;

/// <summary>
/// Reads the values of one data file (a template, a scene, an animation), turning every value that does not
/// fit into a <see cref="SceneDataException"/> that names the file, the place and the problem.
/// </summary>
internal sealed class JsonData
{
    public JsonData(string file)
    {
        File = file;
    }

    public string File { get; }

    public SceneDataException Error(string place, string problem) => new(File, place, problem);

    public JsonDocument Parse(string json)
    {
        try
        {
            return JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            // JsonException counts lines and bytes from 0, so both get 1 added. The column counts
            // UTF-8 bytes: a non-ASCII letter earlier in the line moves it further right.
            throw Error($"line {(e.LineNumber ?? 0) + 1}, column {(e.BytePositionInLine ?? 0) + 1}", "not valid JSON: " + FirstSentence(e.Message));
        }
    }

    /// <summary>Refuses a key that is not one of <paramref name="known"/>.</summary>
    public void CheckKeys(JsonElement e, string place, IEnumerable<string> known)
    {
        foreach (var p in e.EnumerateObject())
        {
            if (!known.Contains(p.Name))
                throw Error($"{place}.{p.Name}", $"unknown key \"{p.Name}\" (here: {string.Join(", ", known.Where(k => k != "$comment"))})");
        }
    }

    public string String(JsonElement v, string place) =>
        v.ValueKind == JsonValueKind.String ? v.GetString()! : throw Error(place, $"expected a text, found {Show(v)}");

    public bool Bool(JsonElement v, string place) => v.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Error(place, $"expected true or false, found {Show(v)}"),
    };

    /// <summary>
    /// TryGetInt32 refuses fractions and overflow, so 1.5 and 3000000000 both end in the error.
    /// </summary>
    public int Int(JsonElement v, string place) =>
        v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : throw Error(place, $"expected a whole number, found {Show(v)}");

    public float Float(JsonElement v, string place)
    {
        // The range is tested on the double because a cast of 1e39 to float would give infinity.
        if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d) && double.IsFinite(d) && Math.Abs(d) <= float.MaxValue)
            return (float)d;
        throw Error(place, $"expected a number, found {Show(v)}");
    }

    public Vector3 Vector3(JsonElement v, string place)
    {
        var f = Floats(v, place, 3, 3);
        return new Vector3(f[0], f[1], f[2]);
    }

    public float[] Floats(JsonElement v, string place, int min, int max)
    {
        var wanted = min == max ? $"{min}" : $"{min} or {max}";
        if (v.ValueKind != JsonValueKind.Array)
            throw Error(place, $"expected [{wanted} numbers], found {Show(v)}");
        var n = v.GetArrayLength();
        if (n < min || n > max)
            throw Error(place, $"expected {wanted} numbers, found {n}");
        var result = new float[n];
        var i = 0;
        foreach (var item in v.EnumerateArray())
        {
            result[i] = Float(item, $"{place}[{i}]");
            i++;
        }
        return result;
    }

    public static string Show(JsonElement v)
    {
        var text = v.GetRawText();
        return text.Length > 40 ? text[..40] + "…" : text;
    }

    private static string FirstSentence(string message)
    {
        // The framework's message goes on with its own line and byte position, which Parse already
        // gives as the place.
        var i = message.IndexOf(". ", StringComparison.Ordinal);
        return i < 0 ? message : message[..(i + 1)];
    }
}
