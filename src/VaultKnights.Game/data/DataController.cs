using VaultKnights.Engine.Core;
using VaultKnights.Engine.Diagnostics;
using VaultKnights.Engine.Scenes;
using VaultKnights.Game.Platform;
using VaultKnights.Game.Publisher;
using VaultKnights.Game.Startup;
using VaultKnights.Protocol.Profiles;

namespace VaultKnights.Game.Data;

/// <summary>
/// Connects the player data to the cloud: the start-up sequence (service check, sign-in path, game
/// data and version check, profile load or creation, login stamp, server time) here, and the save
/// operations, each one multi-path update under the player's node, beside it.
/// </summary>
public sealed partial class DataController : Component
{
    public const string LogInCheckKey = "LogInCheck";

    private ICloudDatabase? _database;
    private IAuthService? _auth;
    private bool _awaitingNickname;

    public static DataController instance =>
        Device.Current.Get<DataController>() ?? throw new InvalidOperationException("No DataController on this device.");

    /// <summary>The signed-in player's account id; fixed once sign-in has succeeded.</summary>
    public string? UserId { get; private set; }

    private string UserNode => $"{Define.DataKey.UserData}/{UserId}";
    private ILoadScreen? LoadScreen => Device.Get<ILoadScreen>();
    private DataManager Data => Device.Get<DataManager>() ?? throw new InvalidOperationException("No DataManager on this device.");

    protected override void Awake()
    {
        if (ClaimInstance<DataController>()) Object.KeepAcrossScenes = true;
    }

    // ---- start-up sequence --------------------------------------------------------------

    /// <summary>Step 1: checks the cloud services, then follows the sign-in path remembered on the device.</summary>
    public void CheckServicesAndLoad()
    {
        var database = Device.GetService<ICloudDatabase>();
        var auth = Device.GetService<IAuthService>();
        if (database == null || auth == null)
        {
            Log.Error("The cloud services are not set up on this device; start-up stops");
            return;
        }
        database.CheckAvailability().OnComplete(check =>
        {
            if (!check.IsSucceeded)
            {
                Log.Error($"The cloud services are not available: {check.Error}");
                Failed(StartFailure.Load, CheckServicesAndLoad);
                return;
            }
            _database = database;
            _auth = auth;
            FollowSignInPath(Device.Preferences.GetInt(LogInCheckKey, 0));
        });
    }

    private void FollowSignInPath(int path)
    {
        switch (path)
        {
            case 0:
                LoadScreen?.ShowLoginBtn();
                return;
            case 1:
                LoadScreen?.ShowLoadingText();
                UserCheckAndLoad();
                return;
            case 2:
                LoadScreen?.ShowLoadingText();
                ResumeProviderSignIn(Device.Get<IGoogleSignIn>(), "Google");
                return;
            case 3:
                LoadScreen?.ShowLoadingText();
                ResumeProviderSignIn(Device.Get<IAppleSignIn>(), "Apple");
                return;
            default:
                // A value no build wrote (an edited or damaged file): the player chooses again, as on a first start.
                Log.Warning($"LogInCheck holds {path}, which is no sign-in path; the sign-in choices are shown");
                LoadScreen?.ShowLoginBtn();
                return;
        }
    }

    private void ResumeProviderSignIn(IProviderSignIn? signIn, string provider)
    {
        if (signIn != null)
        {
            signIn.ResumeSignIn();
            return;
        }
        Log.Error($"{provider} sign-in is not available on this device; back to the sign-in choices");
        Failed(StartFailure.SignIn, null);
    }

    /// <summary>
    /// Step 2: signs in (with a provider's account id, the account already signed in, or a new
    /// anonymous one) and goes on to the game data.
    /// </summary>
    public void UserCheckAndLoad(string? newID = null)
    {
        if (_auth == null)
        {
            Log.Error("UserCheckAndLoad ignored: the cloud services have not been checked yet");
            return;
        }
        if (!string.IsNullOrEmpty(newID))
        {
            UserId = newID;
            LoadGameData();
            return;
        }
        if (_auth.CurrentUser is { } user)
        {
            UserId = user.UserId;
            LoadGameData();
            StoreLogInCheck(1);
            return;
        }
        _auth.SignInAnonymously().OnComplete(request =>
        {
            if (request.IsCanceled)
            {
                Log.Error("SignInAnonymouslyAsync was canceled.");
                Failed(StartFailure.SignIn, null);
                return;
            }
            if (!request.IsSucceeded)
            {
                Log.Error("SignInAnonymouslyAsync encountered an error: " + request.Error);
                Failed(StartFailure.SignIn, null);
                return;
            }
            var signedIn = request.Result!;
            StoreLogInCheck(1);
            Log.Info(string.Format("User signed in successfully: {0} ({1})", signedIn.DisplayName, signedIn.UserId));
            UserId = signedIn.UserId;
            LoadGameData();
        });
    }

    /// <summary>Step 3: reads the game data and lets only a build of the required version go on.</summary>
    public void LoadGameData()
    {
        _database!.Read($"{Define.DataKey.AdminData}/{Define.DataKey.GameData}").OnComplete(request =>
        {
            Action? next = null;
            var oldVersion = false;
            if (request.IsSucceeded)
            {
                var problems = new List<string>();
                var gameData = request.Result!.Exists ? RecordJson.Read<GameData>(request.Result.Value, nameof(GameData), problems) : null;
                if (gameData == null)
                {
                    Log.Error("Load is Faulted");
                    Log.Error(request.Result.Exists ? "The game data record cannot be read: " + string.Join("; ", problems)
                                                    : "The game data record does not exist in the cloud");
                }
                else
                {
                    gameData.Repair(UserData.KnightCount, problems);
                    WarnAll(problems);
                    Data.Game_Data = gameData;
                    Log.Info("GameData Load Success");
                    if (!RequiresNewerBuild(gameData.VersionCode)) next = LoadUserData;
                    else
                    {
                        Log.Info("스토어로!");
                        oldVersion = true;
                        if (LoadScreen is { } screen) screen.IsOldVersion = true;
                    }
                }
            }
            else if (request.IsCanceled) Log.Warning("GameData Load is Canceled");
            else
            {
                Log.Error("Load is Faulted");
                Log.Error("Reading the game data failed: " + request.Error);
            }
            Log.Info("GameData Load End");
            if (next != null) next();
            else if (!oldVersion) Failed(request, StartFailure.Load, LoadGameData);
        });
    }

    /// <summary>
    /// Whether the operators ask for a build later than this one. An earlier code is no reason to stop this build,
    /// and one that is no version at all (an operator's typing slip) is logged and taken as this build's own.
    /// </summary>
    private bool RequiresNewerBuild(string required)
    {
        var local = Define.FixedValues.LocalVersionCode;
        if (VersionCodes.Compare(required, local) is { } order) return order > 0;
        Log.Warning($"The game data's VersionCode {System.Text.Json.JsonSerializer.Serialize(required)} is no version; this build ({local}) is taken as current");
        return false;
    }

    /// <summary>Step 4: reads the player's profile, or goes on to create one for a new player.</summary>
    public void LoadUserData()
    {
        _database!.Read(UserNode).OnComplete(request =>
        {
            Action? next = null;
            if (request.IsSucceeded && request.Result!.Exists)
            {
                var problems = new List<string>();
                var repaired = new SortedSet<string>(StringComparer.Ordinal);
                var profile = RecordJson.Read<UserData>(request.Result.Value, nameof(UserData), problems, repaired);
                if (profile == null)
                {
                    // Never replace a stored profile we cannot read: stop and keep it for repair.
                    Log.Error("The stored profile cannot be read; start-up stops and the profile is left as it is: " + string.Join("; ", problems));
                }
                else
                {
                    profile.Repair(TotalKnightNum(), exactKnights: false, problems);
                    WarnAll(problems);
                    Data.User_Data = profile;
                    Data.SetFirstData();
                    SaveRepairedMembers(profile, repaired);
                    next = SetLoginTime;
                }
            }
            else if (request.IsSucceeded)
            {
                next = OnlyFirstCreateData;
                Log.Info("User Not Exists, Create New UserData");
            }
            else if (request.IsCanceled) Log.Warning("UserData Load is Canceled");
            else
            {
                Log.Error("UserData Load is Faulted");
                Log.Error("Reading the profile failed: " + request.Error);
            }
            Log.Info("Load End");
            if (next != null) next();
            else Failed(request, StartFailure.Load, LoadUserData);
        });
    }

    /// <summary>
    /// Stores the lists the load had to read from another shape back as lists, once: later saves write single
    /// elements by path, which only land where the next load reads them when the list is a list.
    /// </summary>
    private void SaveRepairedMembers(UserData profile, ICollection<string> repaired)
    {
        if (repaired.Count == 0) return;
        var saveDic = repaired.ToDictionary(member => member, profile.Member);
        var names = string.Join(", ", repaired);
        _database!.Update(UserNode, saveDic).OnComplete(r =>
        {
            if (r.IsSucceeded) Log.Info($"Saved the repaired profile members: {names}");
            else Log.Error($"Saving the repaired profile members {names} {Outcome(r)}: {r.Error}");
        });
    }

    /// <summary>Step 5: copies the operators' template as the new profile and asks for a nickname.</summary>
    public void OnlyFirstCreateData()
    {
        _database!.Read($"{Define.DataKey.AdminData}/{Define.DataKey.DefaultUserData}").OnComplete(request =>
        {
            if (request.IsCanceled)
            {
                Log.Warning("DefaultUserData Load is Canceled");
                Failed(StartFailure.Load, OnlyFirstCreateData);
                return;
            }
            if (!request.IsSucceeded || !request.Result!.Exists)
            {
                Log.Error("DefaultUserData Load is Faulted");
                Log.Error(request.IsSucceeded ? "The profile template does not exist in the cloud" : "Reading the profile template failed: " + request.Error);
                Failed(request, StartFailure.Load, OnlyFirstCreateData);
                return;
            }
            var problems = new List<string>();
            var json = request.Result.GetRawJsonValue()!;
            var profile = RecordJson.Read<UserData>(request.Result.Value, nameof(UserData), problems);
            if (profile == null)
            {
                Log.Error("DefaultUserData Load is Faulted");
                Log.Error("The profile template cannot be read: " + string.Join("; ", problems));
                Failed(StartFailure.Load, OnlyFirstCreateData);
                return;
            }
            ResetLocalSettings();
            Log.Info(json);
            profile.Repair(TotalKnightNum(), exactKnights: true, problems);
            WarnAll(problems);
            Data.User_Data = profile;
            _awaitingNickname = true;
            LoadScreen?.ShowInputField();
            Log.Info("Load End");
        });
    }

    /// <summary>Writes the whole new profile once the nickname is set, then stamps the login time.</summary>
    public void OnlyFirstSaveData()
    {
        if (!_awaitingNickname)
        {
            Log.Warning("OnlyFirstSaveData ignored: no new profile is waiting for its first save");
            return;
        }
        _awaitingNickname = false;
        var json = RecordJson.Serialize(Data.User_Data);
        Log.Info(json);
        _database!.SetRawJson(UserNode, json).OnComplete(request =>
        {
            if (request.IsSucceeded)
            {
                Log.Info("First Save End");
                SetLoginTime();
                return;
            }
            Log.Error("First Save Faulted");
            Log.Error("Writing the new profile failed: " + request.Error);
            _awaitingNickname = true;
            Failed(request, StartFailure.FirstSave, null);
        });
    }

    /// <summary>Step 6: has the server write its own time as the login time.</summary>
    public void SetLoginTime()
    {
        _database!.SetValue($"{UserNode}/{Define.DataKey.Time}", CloudValue.ServerTimestamp).OnComplete(request =>
        {
            if (request.IsSucceeded) SetCurrentTime();
            else
            {
                Log.Error($"SetLoginTime {(request.IsCanceled ? "Canceled" : "Faulted")}: {request.Error}");
                Failed(request, StartFailure.Load, SetLoginTime);
            }
        });
    }

    /// <summary>Step 7: reads the stamp back, starts the server clock and marks the data as loaded.</summary>
    public void SetCurrentTime()
    {
        _database!.Read($"{UserNode}/{Define.DataKey.Time}").OnComplete(request =>
        {
            long time = 0;
            if (!request.IsSucceeded || request.Result!.Value is not System.Text.Json.Nodes.JsonValue value || !value.TryGetValue(out time))
            {
                Log.Error($"SetCurrentTime {(request.IsCanceled ? "Canceled" : "Faulted")}: {request.Error ?? "the login time is not a number"}");
                Failed(request, StartFailure.Load, SetCurrentTime);
                return;
            }
            Data.User_Data.Time = time;
            Data.SetTimer();
            if (Device.Get<LoadManager>() is { } load) load.IsDataLoad = true;
            else Log.Warning("The data are loaded but there is no LoadManager to tell");
        });
    }

    /// <summary>Tells the loading screen that a step failed and how to go on: the choices, the panel, or a retry.</summary>
    private void Failed(StartFailure failure, Action? retry) => LoadScreen?.ShowStartFailure(failure, retry);

    /// <summary>
    /// As <see cref="Failed(StartFailure, Action?)"/>, unless the request failed because the server ended the session:
    /// then no retry can help, and the player is back at the sign-in choices as on a first start.
    /// </summary>
    private void Failed(CloudRequest cause, StartFailure failure, Action? retry)
    {
        if (cause.Error != AuthErrors.SessionEnded)
        {
            Failed(failure, retry);
            return;
        }
        Log.Warning("The sign-in session has ended; back to the sign-in choices");
        _awaitingNickname = false;
        UserId = null;
        StoreLogInCheck(0);
        Failed(StartFailure.SessionEnded, null);
    }

    private void StoreLogInCheck(int value)
    {
        Device.Preferences.SetInt(LogInCheckKey, value);
        Device.Preferences.Save();
    }

    /// <summary>
    /// A new profile starts with no local settings but the sign-in path (with the Apple user id), and the sign-in
    /// session itself: without it the next start would make yet another account and lose this profile. The
    /// publisher kit's device ids and report day stay too, so the device is not reported as a new install.
    /// </summary>
    private void ResetLocalSettings()
    {
        var prefs = Device.Preferences;
        var logInCheck = prefs.GetInt(LogInCheckKey, 0);
        // The Apple user id of the last quick login belongs to the sign-in path too.
        var session = _auth!.SessionPreferenceKeys.Append(AppleSigninManager.AppleUserIdKey).Where(prefs.HasKey)
            .ToDictionary(k => k, k => prefs.GetString(k));
        var publisherKit = KitPreferences.Keep(prefs);
        prefs.DeleteAll();
        prefs.SetInt(LogInCheckKey, logInCheck);
        foreach (var (key, value) in session) prefs.SetString(key, value);
        publisherKit(prefs);
        prefs.Save();
    }

    private int TotalKnightNum() => IKnightRoster.Of(Device).TotalKnightNum;

    private void WarnAll(List<string> problems)
    {
        foreach (var problem in problems) Log.Warning(problem);
    }
}
