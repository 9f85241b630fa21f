using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using VaultKnights.Game.Platform.Publisher;

namespace VaultKnights.Services.Publisher;

/// <summary>
/// The desktop's device facts. The device id for this app is a keyed hash of the machine's id (never the raw id,
/// which other programs also see); a machine without one gets a random id kept in the data folder. The country is
/// the region of the user's locale; the platform is "unknown", as neither phone platform applies.
/// </summary>
public sealed class DesktopDeviceFacts : IDeviceFacts
{
    public const string DefaultPackageName = "com.vaultknights.game";

    /// <summary>The file in the data folder that keeps a random machine id where the system has none.</summary>
    public const string DeviceIdFile = "device-id";

    // What makes the hash ours: the same machine gives every other app another id.
    private static readonly byte[] AppKey = Encoding.UTF8.GetBytes("vaultknights/publisher-kit/device");

    private static readonly string[] MachineIdFiles = ["/etc/machine-id", "/var/lib/dbus/machine-id"];

    private readonly string _dataDir;
    private readonly Func<string?> _machineId;
    private string? _forVendor;

    public DesktopDeviceFacts(string dataDir, Func<string?>? machineId = null, string packageName = DefaultPackageName)
    {
        _dataDir = dataDir;
        _machineId = machineId ?? SystemMachineId;
        PackageName = packageName;
    }

    public string ForVendor => _forVendor ??= AppSpecific(_machineId() is { Length: > 0 } id ? id : KeptRandomId());

    public string CountryCode => RegionOf(CultureInfo.CurrentCulture);

    public string Platform => "unknown";

    public string PackageName { get; }

    /// <summary>The two-letter region of a culture; empty for the invariant culture and cultures without one.</summary>
    public static string RegionOf(CultureInfo culture)
    {
        if (culture.Name.Length == 0 || culture.IsNeutralCulture) return "";
        try
        {
            var code = new RegionInfo(culture.Name).TwoLetterISORegionName;
            return code.Length == 2 && code.All(char.IsAsciiLetter) ? code : "";
        }
        catch (ArgumentException)
        {
            return "";
        }
    }

    /// <summary>An id derived from the machine's id for this app alone, formatted as a UUID.</summary>
    public static string AppSpecific(string machineId)
    {
        var digest = HMACSHA256.HashData(Encoding.UTF8.GetBytes(machineId.Trim()), AppKey);
        return new Guid(digest.AsSpan(0, 16)).ToString();
    }

    private string KeptRandomId()
    {
        var path = Path.Combine(_dataDir, DeviceIdFile);
        try
        {
            if (File.Exists(path) && File.ReadAllText(path).Trim() is { Length: > 0 } kept) return kept;
            Directory.CreateDirectory(_dataDir);
            var made = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
            File.WriteAllText(path, made);
            return made;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Without a place to keep one, an id for this run only: the report then counts a new device.
            return Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        }
    }

    private static string? SystemMachineId()
    {
        if (OperatingSystem.IsWindows())
            return Microsoft.Win32.Registry.GetValue(@"HKEY_LOCAL_MACHINE\SOFTWARE\Microsoft\Cryptography", "MachineGuid", null) as string;
        foreach (var file in MachineIdFiles)
        {
            try
            {
                if (File.Exists(file) && File.ReadAllText(file).Trim() is { Length: > 0 } id) return id;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return null;
    }
}
