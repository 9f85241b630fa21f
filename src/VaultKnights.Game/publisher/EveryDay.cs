using VaultKnights.Engine.Core;

namespace VaultKnights.Game.Publisher;

/// <summary>
/// The entry point of the publisher kit's daily access report and owner of the kit's custom user id, per device:
/// one identifier, referrer and accessor each, made at initialisation; the report goes out once both the
/// identifier and the referrer are ready.
/// </summary>
public static class EveryDay
{
    /// <summary>The kit's parts on one device.</summary>
    private sealed class Kit
    {
        public required Identifier identifier;
        public required Referrer referrer;
        public required Accessor accessor;
    }

    public static Identifier? identifier => Device.Current.Get<Kit>()?.identifier;

    public static Referrer? referrer => Device.Current.Get<Kit>()?.referrer;

    public static Accessor? accessor => Device.Current.Get<Kit>()?.accessor;

    /// <summary>The kit's custom user id on the current device; initialises the kit first if needed.</summary>
    public static string CustomUserID => CustomUserIdOf(Device.Current);

    /// <summary>The kit's custom user id on <paramref name="device"/>; initialises the kit first if needed.</summary>
    public static string CustomUserIdOf(Device device)
    {
        if (device.Get<Kit>() == null) Initialize(device);
        return device.Get<Kit>()!.identifier.CustomUser;
    }

    /// <summary>Sets the kit up once per run on the current device and starts the day's report.</summary>
    public static void initialize() => Initialize(Device.Current);

    /// <summary>Sets the kit up once per run on <paramref name="device"/> and starts the day's report.</summary>
    public static void Initialize(Device device)
    {
        if (device.Get<Kit>() != null)
        {
            device.Log.Info("[EVERYDAY] Already initialized");
            return;
        }
        device.Log.Info("[EVERYDAY] INIT");
        var identifier = new Identifier(device);
        var kit = new Kit
        {
            identifier = identifier,
            referrer = new Referrer(device),
            accessor = new Accessor(device, identifier),
        };
        device.Register(kit);
        void AccessWhenBothReady()
        {
            if (kit.identifier.ready && kit.referrer.ready) kit.accessor.Access();
        }
        kit.identifier.onReady = AccessWhenBothReady;
        kit.referrer.onReady = AccessWhenBothReady;
        kit.identifier.Start();
        kit.referrer.MarkReady();
    }

    /// <summary>Runs <see cref="initialize"/> once the device's first scene has been built, as the kit does by itself.</summary>
    public static void InitializeAfterFirstScene(Device device)
    {
        void OnFirstScene(string _)
        {
            device.Scenes.SceneLoaded -= OnFirstScene;
            Initialize(device);
        }
        device.Scenes.SceneLoaded += OnFirstScene;
    }
}
