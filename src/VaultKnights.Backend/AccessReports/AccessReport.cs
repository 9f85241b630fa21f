using System.Text.Json;

namespace VaultKnights.Backend.AccessReports;

/// <summary>One daily access report as a device sends it: where and what it runs on, its ids, and whether it is a first start.</summary>
public sealed record AccessReport(string Cc, string Platform, string PackageName, string Cuid, string Idfv, string Idfa, string AccessType)
{
    /// <summary>Longest accepted value of any member.</summary>
    public const int MaxValueLength = 256;

    private static readonly string[] Members = ["cc", "platform", "packageName", "cuid", "idfv", "idfa", "accessType"];

    /// <summary>
    /// Reads a report body: a JSON object with the seven string members, no more, each at most
    /// <see cref="MaxValueLength"/> long, and an access type of "install" or "access". Null, with the reason, otherwise.
    /// </summary>
    public static AccessReport? Parse(ReadOnlySpan<byte> body, out string? problem)
    {
        problem = null;
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            var reader = new Utf8JsonReader(body);
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return Refuse("the body is not a JSON object", out problem);
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var name = reader.GetString()!;
                if (!reader.Read() || reader.TokenType != JsonTokenType.String) return Refuse($"member '{Cut(name)}' is not a string", out problem);
                if (!Members.Contains(name)) return Refuse($"unknown member '{Cut(name)}'", out problem);
                var value = reader.GetString()!;
                if (value.Length > MaxValueLength) return Refuse($"member '{name}' is too long", out problem);
                if (!values.TryAdd(name, value)) return Refuse($"member '{name}' is given twice", out problem);
            }
            if (reader.TokenType != JsonTokenType.EndObject || reader.Read()) return Refuse("the body is not one JSON object", out problem);
        }
        catch (JsonException)
        {
            return Refuse("the body is not valid JSON", out problem);
        }
        if (Members.FirstOrDefault(m => !values.ContainsKey(m)) is { } missing) return Refuse($"member '{missing}' is missing", out problem);
        if (values["accessType"] is not ("install" or "access")) return Refuse("accessType is neither 'install' nor 'access'", out problem);
        return new AccessReport(values["cc"], values["platform"], values["packageName"], values["cuid"], values["idfv"], values["idfa"], values["accessType"]);
    }

    /// <summary>One line for an operator's console.</summary>
    public override string ToString() =>
        $"{AccessType} cuid={Cuid} platform={Platform} cc={(Cc.Length > 0 ? Cc : "-")} package={PackageName} idfv={Idfv} idfa={(Idfa.Length > 0 ? Idfa : "-")}";

    private static AccessReport? Refuse(string why, out string? problem)
    {
        problem = why;
        return null;
    }

    private static string Cut(string name) => name.Length <= 40 ? name : name[..40] + "...";
}
