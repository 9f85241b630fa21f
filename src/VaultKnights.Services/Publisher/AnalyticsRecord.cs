using System.Globalization;
using System.Text;
using System.Text.Json;
using VaultKnights.Game.Platform.Publisher;

namespace VaultKnights.Services.Publisher;

/// <summary>One analytics event as it is kept and sent: its UTC time, name, parameters in order, and the user id.</summary>
public sealed record AnalyticsRecord(DateTime Time, string Name, IReadOnlyList<AnalyticsParameter> Parameters, string UserId)
{
    /// <summary>The event as one JSON object on one line: time, name, parameters (in their order), user id.</summary>
    public string ToJson()
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", Time.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            json.WriteString("name", Name);
            json.WriteStartObject("parameters");
            foreach (var p in Parameters)
            {
                if (p.Number is { } number) json.WriteNumber(p.Name, number);
                else json.WriteString(p.Name, p.Text ?? "");
            }
            json.WriteEndObject();
            json.WriteString("userId", UserId);
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }
}
