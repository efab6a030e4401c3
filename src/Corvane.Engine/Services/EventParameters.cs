using System.Globalization;
using System.Text.Json;

namespace Corvane.Engine.Services;

/// <summary>
/// The parameters of one reported event, copied when it is reported (later changes to the caller's
/// dictionary do not reach it) and kept in the order given. Values keep their types in the JSON:
/// a text stays a string, an integer or a float a number, a bool a bool.
/// </summary>
internal static class EventParameters
{
    public static readonly KeyValuePair<string, object?>[] None = Array.Empty<KeyValuePair<string, object?>>();

    /// <summary>Copies the parameters; throws <see cref="ArgumentException"/> naming the event and key for a
    /// null or repeated key, or a value that is not a text, bool, integer or floating-point number.</summary>
    public static KeyValuePair<string, object?>[] Snapshot(string eventName, IEnumerable<KeyValuePair<string, object>>? parameters)
    {
        if (parameters is null) return None;
        var list = new List<KeyValuePair<string, object?>>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (key, value) in parameters)
        {
            if (key is null) throw new ArgumentException($"event '{eventName}' has a parameter without a key", nameof(parameters));
            if (!seen.Add(key)) throw new ArgumentException($"event '{eventName}' has parameter '{key}' twice", nameof(parameters));
            if (value is not (null or string or bool or byte or sbyte or short or ushort or int or uint or long or ulong or float or double or decimal))
                throw new ArgumentException(
                    $"event '{eventName}' parameter '{key}' is a {value.GetType().Name}; give a text, bool, integer or number",
                    nameof(parameters));
            list.Add(new KeyValuePair<string, object?>(key, value));
        }
        return list.ToArray();
    }

    /// <summary>Writes the parameters as a JSON object property named <paramref name="property"/>.</summary>
    public static void Write(Utf8JsonWriter json, string property, KeyValuePair<string, object?>[] parameters)
    {
        json.WriteStartObject(property);
        for (int i = 0; i < parameters.Length; i++)
        {
            json.WritePropertyName(parameters[i].Key);
            WriteValue(json, parameters[i].Value);
        }
        json.WriteEndObject();
    }

    /// <summary>Writes one value. JSON has no NaN or infinity: those are written as the texts "NaN", "Infinity"
    /// and "-Infinity" rather than failing the whole line.</summary>
    public static void WriteValue(Utf8JsonWriter json, object? value)
    {
        switch (value)
        {
            case null: json.WriteNullValue(); break;
            case string s: json.WriteStringValue(s); break;
            case bool b: json.WriteBooleanValue(b); break;
            case byte n: json.WriteNumberValue(n); break;
            case sbyte n: json.WriteNumberValue(n); break;
            case short n: json.WriteNumberValue(n); break;
            case ushort n: json.WriteNumberValue(n); break;
            case int n: json.WriteNumberValue(n); break;
            case uint n: json.WriteNumberValue(n); break;
            case long n: json.WriteNumberValue(n); break;
            case ulong n: json.WriteNumberValue(n); break;
            case decimal n: json.WriteNumberValue(n); break;
            case float f when float.IsFinite(f): json.WriteNumberValue(f); break;
            case double d when double.IsFinite(d): json.WriteNumberValue(d); break;
            case float f: json.WriteStringValue(f.ToString(CultureInfo.InvariantCulture)); break;
            case double d: json.WriteStringValue(d.ToString(CultureInfo.InvariantCulture)); break;
            default: json.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture)); break;
        }
    }

    /// <summary>The event time as UTC ISO-8601 with milliseconds ("2025-03-01T12:00:00.000Z").</summary>
    public static string FormatTime(DateTimeOffset time) =>
        time.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
}
