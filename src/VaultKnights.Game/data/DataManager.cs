using System.Collections;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Diagnostics;
using VaultKnights.Engine.Scenes;
using VaultKnights.Engine.Timing;
using VaultKnights.Game.Platform;
using VaultKnights.Protocol.Profiles;
using VaultKnights.Protocol.Tables;

namespace VaultKnights.Game.Data;

/// <summary>
/// The in-memory home of the player's profile and the game data for the whole run: grants change the
/// profile here (the caller saves through the cloud save), levels are derived from the running totals,
/// and a clock of the server's time ticks once per real second and tells when the UTC day changes.
/// </summary>
public sealed class DataManager : Component
{
    private Coroutine? _clock;

    public static DataManager instance =>
        Device.Current.Get<DataManager>() ?? throw new InvalidOperationException("No DataManager on this device.");

    public UserData User_Data { get; set; } = null!;
    public GameData Game_Data { get; set; } = null!;

    /// <summary>The server's current time as far as this device knows it (UTC).</summary>
    public DateTime CurrentTime { get; private set; }

    /// <summary>The safe level last shown to the player; the knight screens compare it with the live level.</summary>
    public int LastSafeLevel { get; set; }

    public int WinRatingValue { get; private set; }
    public int LoseRatingValue { get; private set; }
    public int OriginalRatingValue { get; private set; }
    public int KnightOriginalRatingValue { get; private set; }

    /// <summary>What a loss of this match really takes: the stake, but never below 0 trophies.</summary>
    public int RatingLostOnLoss => Math.Min(LoseRatingValue, OriginalRatingValue);

    /// <summary>Rating and chips as last shown in the lobby, counted up towards the live values.</summary>
    public int PreviousRating { get; set; }
    public int PreviousPassChip { get; set; }

    /// <summary>Raised when the day of the month of <see cref="CurrentTime"/> changes.</summary>
    public event Action? OnChangeDay;

    protected override void Awake()
    {
        if (ClaimInstance<DataManager>()) Object.KeepAcrossScenes = true;
    }

    // ---- changing the profile (memory only) --------------------------------------------

    public void AddGold(int gold) => User_Data.Gold = Math.Max(0, User_Data.Gold + gold);

    public void AddDia(int dia) => User_Data.Dia = Math.Max(0, User_Data.Dia + dia);

    public void AddKey(IEnumerable<int[]> keys)
    {
        foreach (var pair in Pairs(keys, "keys")) User_Data.Keys = AddAt(User_Data.Keys, pair[0], pair[1], nameof(UserData.Keys));
    }

    /// <summary>Adds pieces; a knight not yet obtained first gets the start level of its rank.</summary>
    public void AddPiece(IEnumerable<int[]> pieces)
    {
        foreach (var pair in Pairs(pieces, "pieces"))
        {
            var knight = pair[0];
            if (knight < 0 || knight >= User_Data.Knights.Length || knight >= Define.FixedValues.KnightStartRank.Count)
            {
                Log.Warning($"Pieces for knight {knight} ignored: there is no such knight");
                continue;
            }
            var data = User_Data.Knights[knight];
            if (data.K_Level == 0) data.K_Level = Define.FixedValues.StartLevel(knight);
            data.K_Piece += pair[1];
        }
    }

    public void AddWildPiece(IEnumerable<int[]> pieces)
    {
        foreach (var pair in Pairs(pieces, "wild pieces"))
            User_Data.WildPieces = AddAt(User_Data.WildPieces, pair[0], pair[1], nameof(UserData.WildPieces));
    }

    /// <summary>Adds match items; the index is the ItemType minus 1.</summary>
    public void AddItem(IEnumerable<int[]> items)
    {
        foreach (var pair in Pairs(items, "items")) User_Data.Items = AddAt(User_Data.Items, pair[0], pair[1], nameof(UserData.Items));
    }

    public void AddEXP(int expValue) => User_Data.SafeExp += expValue;

    public void AddPassChip(int chipValue) => User_Data.PassChip += chipValue;

    // ---- derived values -----------------------------------------------------------------

    /// <summary>The knight's level (its start level while not obtained) plus the game's default power.</summary>
    public int GetKnightPower(int index)
    {
        var level = User_Data.Knights[index].K_Level;
        return (level > 0 ? level : Define.FixedValues.StartLevel(index)) + Game_Data.DefaultPower;
    }

    /// <summary>Pieces the knight needs for its next level-up; 0 while not obtained.</summary>
    public int GetPieceValue(int knightIndex) => Progression.PieceValueOf(knightIndex, User_Data.Knights[knightIndex].K_Level);

    public int GetSafeLevel() => Progression.SafeLevelOf(User_Data.SafeExp);

    /// <summary>Experience gathered inside the current safe level.</summary>
    public int GetSafeEXP() => Progression.SafeExpLeft(User_Data.SafeExp);

    public int GetPassLevel(bool isPrevious) => Progression.PassLevelOf(isPrevious ? PreviousPassChip : User_Data.PassChip);

    /// <summary>Chips gathered inside the current battle-pass step.</summary>
    public int GetPassChip(bool isPrevious) => Progression.PassChipLeft(isPrevious ? PreviousPassChip : User_Data.PassChip);

    /// <summary>How many rating-pass thresholds the rating has reached; thresholds are absolute.</summary>
    public int GetRatingPassLevel() => Progression.RatingPassLevelOf(User_Data.Rating);

    public int[] GetDailyItem(int index) => index switch
    {
        0 => User_Data.DailyItem1,
        1 => User_Data.DailyItem2,
        _ => User_Data.DailyItem3,
    };

    // ---- start-up and clock -------------------------------------------------------------

    /// <summary>Starts the lobby's count-up displays from the loaded profile.</summary>
    public void SetFirstData()
    {
        PreviousRating = User_Data.Rating;
        PreviousPassChip = User_Data.PassChip;
    }

    /// <summary>Starts (or restarts) the server clock from the profile's sign-in time.</summary>
    public void SetTimer()
    {
        CurrentTime = DateTime.UnixEpoch.AddMilliseconds(User_Data.Time);
        StopCoroutine(_clock);
        _clock = StartCoroutine(ServerClock());
        LastSafeLevel = GetSafeLevel();
    }

    private IEnumerator ServerClock()
    {
        var second = Wait.Realtime(1f);
        while (true)
        {
            var last = CurrentTime;
            CurrentTime = CurrentTime.AddSeconds(1);
            yield return second;
            if (last.Day != CurrentTime.Day) OnChangeDay?.Invoke();
        }
    }

    // ---- rating stake of an online match ------------------------------------------------

    /// <summary>Takes the loss before the match is played; a win later replaces it.</summary>
    public void SetEarlyRatingValue(int winValue, int loseValue)
    {
        var knight = User_Data.Knights[IKnightRoster.Of(Device).CurrentKnight];
        OriginalRatingValue = User_Data.Rating;
        KnightOriginalRatingValue = knight.K_Rating;
        WinRatingValue = winValue;
        LoseRatingValue = loseValue;
        User_Data.Rating = Math.Max(0, User_Data.Rating - loseValue);
        knight.K_Rating = Math.Max(0, knight.K_Rating - loseValue);
    }

    /// <summary>
    /// A game started again takes its match up: the stake taken in the run before is already in the profile, so only
    /// what it was taken on is set again, the rating before it being <paramref name="originalRating"/>.
    /// </summary>
    public void ResumeStake(int originalRating, int winValue, int loseValue)
    {
        var knight = User_Data.Knights[IKnightRoster.Of(Device).CurrentKnight];
        OriginalRatingValue = originalRating;
        KnightOriginalRatingValue = knight.K_Rating + Math.Max(0, originalRating - User_Data.Rating);
        WinRatingValue = winValue;
        LoseRatingValue = loseValue;
    }

    /// <summary>Rebuilds both ratings from their values before the stake plus the win.</summary>
    public void SetWinRatingValue()
    {
        var knight = User_Data.Knights[IKnightRoster.Of(Device).CurrentKnight];
        User_Data.Rating = OriginalRatingValue + WinRatingValue;
        knight.K_Rating = KnightOriginalRatingValue + WinRatingValue;
    }

    // ---- helpers ------------------------------------------------------------------------

    private IEnumerable<int[]> Pairs(IEnumerable<int[]> pairs, string what)
    {
        foreach (var pair in pairs)
        {
            if (pair is { Length: 2 }) yield return pair;
            else Log.Warning($"A grant of {what} that is not an [index, amount] pair was ignored");
        }
    }

    /// <summary>Adds to one counter; a counter past the end of a short stored array grows it rather than failing.</summary>
    private int[] AddAt(int[] array, int index, int amount, string name)
    {
        if (index < 0)
        {
            Log.Warning($"{name}[{index}] does not exist; {amount} not added");
            return array;
        }
        if (index >= array.Length)
        {
            Log.Warning($"{name} had {array.Length} entries; grown to {index + 1} for a grant");
            Array.Resize(ref array, index + 1);
        }
        array[index] += amount;
        return array;
    }
}
