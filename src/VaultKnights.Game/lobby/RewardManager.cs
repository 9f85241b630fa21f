using VaultKnights.Engine.Core;
using VaultKnights.Engine.Scenes;
using VaultKnights.Game.Data;
using VaultKnights.Game.Platform;
using VaultKnights.Protocol.Profiles;
using VaultKnights.Protocol.Tables;

namespace VaultKnights.Game.Lobby;

/// <summary>
/// Every grant of goods: composes one bundle, adds it to the profile through the player data service,
/// saves every changed value in one multi-path update, and in the lobby hands the bundle to the
/// reward screen. Prices paid ride in the same bundle as negative amounts.
/// </summary>
public sealed class RewardManager : Component
{
    private IRewardView? _rewardUI;
    private PassType _passType;
    private bool _isPassReward;
    private bool _isDailyItemReward;
    private int _dailyItemIndex;
    private int _passIndex;

    public static RewardManager instance =>
        Device.Current.Get<RewardManager>() ?? throw new InvalidOperationException("No RewardManager on this device.");

    /// <summary>The bundle of the last grant; reused (cleared) by every grant.</summary>
    public BoxItem CurrentItem { get; } = new();

    private RandomSource? _random;

    /// <summary>
    /// Draws of the reward contents. Kept apart from the match's sources: a grant is the local
    /// player's own business and must not shift the draws both devices share. Seeded from the device's
    /// seed, so a run with a given seed grants the same rewards.
    /// </summary>
    public RandomSource Random
    {
        get => _random ??= new RandomSource(unchecked(Device.RandomSeed * 7919 + 3));
        set => _random = value;
    }

    private DataManager Data => Device.Get<DataManager>() ?? throw new InvalidOperationException("No DataManager on this device.");
    private DataController Cloud => Device.Get<DataController>() ?? throw new InvalidOperationException("No DataController on this device.");

    protected override void Awake()
    {
        if (ClaimInstance<RewardManager>()) Object.KeepAcrossScenes = true;
    }

    /// <summary>The lobby's reward screen registers itself here when it starts.</summary>
    public void SetUI(IRewardView rewardUI) => _rewardUI = rewardUI;

    // ---- boxes --------------------------------------------------------------------------

    public void GetLowSafeReward(int price, bool isKey) => OpenBox(BoxTable.OfGrade(1), price, isKey);

    public void GetMiddleSafeReward(int price, bool isKey) => OpenBox(BoxTable.OfGrade(2), price, isKey);

    public void GetHighSafeReward(int price, bool isKey) => OpenBox(BoxTable.OfGrade(3), price, isKey);

    /// <summary>Draws a box's contents in the table's order (gold, diamonds, each piece draw, items) and grants them with the price.</summary>
    private void OpenBox(BoxContents box, int price, bool isKey)
    {
        StartBox(box.Grade, gold: Draw(box.GoldMin, box.GoldMaxExclusive), dia: Draw(box.DiaMin, box.DiaMaxExclusive), price, isKey);
        foreach (var pieces in box.Pieces)
        {
            if (!pieces.IsSure && Draw(0, 100) is var roll && (roll < pieces.ChanceFrom || roll > pieces.ChanceTo)) continue;
            GetRandomPiece(pieces.Min, pieces.Max, pieces.Knights, pieces.Grade);
        }
        GetRandomItem(box.ItemsMin, box.ItemsMax);
        FinishAndShow();
    }

    /// <summary>Clears the bundle, sets the box and its drawn goods, and books the price (0 or negative).</summary>
    private void StartBox(int boxLevel, int gold, int dia, int price, bool isKey)
    {
        CurrentItem.Clear();
        CurrentItem.BoxLevel = boxLevel;
        CurrentItem.Gold = gold;
        CurrentItem.Dia = dia;
        if (!isKey) CurrentItem.Dia += price;
        else if (price != 0) CurrentItem.Keys.Add([boxLevel - 1, price]);
    }

    // ---- pass steps ---------------------------------------------------------------------

    /// <summary>Grants a pass step's reward, mapping its pass type to the reward type, so the step is never marked taken for nothing.</summary>
    public void Grant(PassReward reward)
    {
        switch (reward.Type)
        {
            case Protocol.Tables.PassReward.Gold: GetSingleItem(RewardType.Gold, reward.Value, true, 0); break;
            case Protocol.Tables.PassReward.Dia: GetSingleItem(RewardType.Dia, reward.Value, true, 0); break;
            case Protocol.Tables.PassReward.Keys: GetSingleItem(RewardType.Keys, reward.Index, reward.Value, true, 0); break;
            case Protocol.Tables.PassReward.Pieces: GetSingleItem(RewardType.Pieces, reward.Index, reward.Value, true, 0); break;
            case Protocol.Tables.PassReward.Box when reward.Index == 0: GetLowSafeReward(0, true); break;
            case Protocol.Tables.PassReward.Box when reward.Index == 1: GetMiddleSafeReward(0, true); break;
            case Protocol.Tables.PassReward.Box: GetHighSafeReward(0, true); break;
        }
    }

    // ---- single items -------------------------------------------------------------------

    /// <summary>Keys, pieces, wild pieces or items of one index, optionally paid for in gold or diamonds.</summary>
    public void GetSingleItem(RewardType type, int index, int value, bool isGold, int price)
    {
        StartSingle(isGold, price);
        var list = type switch
        {
            RewardType.Keys => CurrentItem.Keys,
            RewardType.Pieces => CurrentItem.Pieces,
            RewardType.WildPieces => CurrentItem.WildPieces,
            RewardType.Items => CurrentItem.Items,
            _ => null,
        };
        list?.Add([index, value]);
        FinishAndShow();
    }

    /// <summary>An amount of chips, diamonds or gold, optionally paid for in gold or diamonds.</summary>
    public void GetSingleItem(RewardType type, int value, bool isGold, int price)
    {
        StartSingle(isGold, price);
        switch (type)
        {
            case RewardType.PassChip: CurrentItem.PassChip = value; break;
            case RewardType.Dia: CurrentItem.Dia = value; break;
            case RewardType.Gold: CurrentItem.Gold = value; break;
        }
        FinishAndShow();
    }

    private void StartSingle(bool isGold, int price)
    {
        CurrentItem.Clear();
        if (price == 0) return;
        if (isGold) CurrentItem.Gold -= price;
        else CurrentItem.Dia -= price;
    }

    // ---- match end ----------------------------------------------------------------------

    /// <summary>A won match: the stake is replaced by the win, plus gold, chips and keys.</summary>
    public void GetWinReward()
    {
        CurrentItem.Clear();
        var data = Data;
        data.SetWinRatingValue();
        var win = data.WinRatingValue;
        CurrentItem.Rating = win;
        CurrentItem.Gold = Draw(10, win);
        CurrentItem.PassChip = Draw(win / 3, win / 2);
        GetRandomKeys(true);
        SaveAndSet();
    }

    /// <summary>A lost match: the stake stays taken; a little gold, chips and two keys.</summary>
    public void GetLoseReward()
    {
        CurrentItem.Clear();
        var data = Data;
        var win = data.WinRatingValue;
        CurrentItem.Rating = data.LoseRatingValue;
        CurrentItem.Gold = Draw(5, win / 2);
        CurrentItem.PassChip = Draw(win / 4, win / 3);
        GetRandomKeys(false);
        SaveAndSet();
    }

    public void GetRandomKeys(bool isWin)
    {
        if (!isWin)
        {
            CurrentItem.Keys.Add([0, 2]);
            return;
        }
        CurrentItem.Keys.Add([0, Draw(4, 7)]);
        CurrentItem.Keys.Add([1, Draw(1, 3)]);
        if (Draw(0, 1000) == 422) CurrentItem.Keys.Add([2, 1]);
    }

    // ---- draws --------------------------------------------------------------------------

    /// <summary>Pieces for <paramref name="divValue"/> distinct knights of one start grade, each amount drawn alone.</summary>
    public void GetRandomPiece(int minValue, int maxValue, int divValue, int knightGrade)
    {
        var (low, high) = new PieceDraw(minValue, maxValue, divValue, knightGrade).Share;

        var knightCount = Math.Min(IKnightRoster.Of(Device).TotalKnightNum, Define.FixedValues.KnightStartRank.Count);
        var candidates = Enumerable.Range(0, knightCount).Where(k => Define.FixedValues.KnightStartRank[k] == knightGrade).ToList();
        var picked = new List<int>();
        for (var i = 0; i < divValue && candidates.Count > 0; i++)
        {
            var at = Draw(0, candidates.Count);
            picked.Add(candidates[at]);
            candidates.RemoveAt(at);
        }
        foreach (var knight in picked)
        {
            var amount = Draw(low, high);
            if (amount >= 1) CurrentItem.Pieces.Add([knight, amount]);
        }
    }

    /// <summary>Places a drawn number of items one by one, each slot in turn taking one with even odds.</summary>
    public void GetRandomItem(int minValue, int maxValue)
    {
        var total = Draw(minValue, maxValue + 1);
        var counts = new int[UserData.ItemKinds];
        var cursor = 0;
        for (var placed = 0; placed < total;)
        {
            if (Draw(0, 10) >= 5)
            {
                counts[cursor]++;
                placed++;
            }
            cursor = (cursor + 1) % counts.Length;
        }
        for (var i = 0; i < counts.Length; i++)
            if (counts[i] != 0) CurrentItem.Items.Add([i, counts[i]]);
    }

    /// <summary>A uniform draw from min to maxExclusive - 1; an empty range gives min.</summary>
    private int Draw(int min, int maxExclusive) => maxExclusive <= min ? min : Random.Range(min, maxExclusive);

    // ---- pass and daily marks -----------------------------------------------------------

    /// <summary>Marks a safe-level or rating pass step as claimed; its path rides with the next save.</summary>
    public void PassReward(PassType passType, int index)
    {
        var user = Data.User_Data;
        if (passType == PassType.RatingPass) user.RatingPass[index] = 1;
        else if (passType == PassType.SafeLevelPass) user.SafeLevelPass[index] = 1;
        _passType = passType;
        _passIndex = index;
        _isPassReward = true;
    }

    /// <summary>Marks a battle-pass track as claimed: 1 the free track, 2 the premium one.</summary>
    public void BattlePassReward(int index, int battlePassCnt)
    {
        Data.User_Data.BattlePass[index] += battlePassCnt;
        _passType = PassType.BattlePass;
        _passIndex = index;
        _isPassReward = true;
    }

    /// <summary>Marks a daily offer slot (0 to 2) as bought with the next save.</summary>
    public void DailyItemReward(int index)
    {
        _dailyItemIndex = index;
        _isDailyItemReward = true;
    }

    // ---- save ---------------------------------------------------------------------------

    /// <summary>Adds the bundle to the profile and sends every changed value in one update.</summary>
    public void SaveAndSet()
    {
        var data = Data;
        var user = data.User_Data;
        var saveDic = new Dictionary<string, object>();

        if (_isPassReward)
        {
            _isPassReward = false;
            switch (_passType)
            {
                case PassType.BattlePass: user.AddBattlePassDictionary(_passIndex, saveDic); break;
                case PassType.SafeLevelPass: user.AddSafeLevelPassDictionary(_passIndex, saveDic); break;
                case PassType.RatingPass: user.AddRatingPassDictionary(_passIndex, saveDic); break;
            }
        }
        if (_isDailyItemReward)
        {
            _isDailyItemReward = false;
            data.GetDailyItem(_dailyItemIndex)[0] = 1;
            saveDic[$"DailyItem{_dailyItemIndex + 1}/0"] = 1;
        }
        if (CurrentItem.Gold != 0)
        {
            data.AddGold(CurrentItem.Gold);
            saveDic[Define.DataKey.Gold] = user.Gold;
        }
        if (CurrentItem.Dia != 0)
        {
            data.AddDia(CurrentItem.Dia);
            saveDic[Define.DataKey.Dia] = user.Dia;
        }
        if (CurrentItem.Rating != 0)
        {
            var knight = IKnightRoster.Of(Device).CurrentKnight;
            saveDic[Define.DataKey.Rating] = user.Rating;
            user.Knights[knight].AddRatingDictionary(knight, saveDic);
        }
        if (CurrentItem.PassChip > 0)
        {
            data.AddPassChip(CurrentItem.PassChip);
            saveDic[Define.DataKey.PassChip] = user.PassChip;
        }
        if (CurrentItem.Keys.Count > 0)
        {
            data.AddKey(CurrentItem.Keys);
            saveDic[Define.DataKey.Keys] = user.Keys;
        }
        if (CurrentItem.Pieces.Count > 0)
        {
            data.AddPiece(CurrentItem.Pieces);
            foreach (var (knight, count) in CurrentItem.Pieces.Select(p => (p[0], p[1])))
            {
                if (knight < 0 || knight >= user.Knights.Length) continue;
                var record = user.Knights[knight];
                record.AddPieceDictionary(knight, saveDic);
                // The knight's first pieces: it was just obtained, so its level is new too.
                if (record.K_Piece == count) record.AddLevelDictionary(knight, saveDic);
            }
        }
        if (CurrentItem.WildPieces.Count > 0)
        {
            data.AddWildPiece(CurrentItem.WildPieces);
            saveDic[Define.DataKey.WildPieces] = user.WildPieces;
        }
        if (CurrentItem.Items.Count > 0)
        {
            data.AddItem(CurrentItem.Items);
            saveDic[Define.DataKey.Items] = user.Items;
        }
        Cloud.SaveRewardData(saveDic);
    }

    private void FinishAndShow()
    {
        SaveAndSet();
        Device.Get<ILobbyInfo>()?.RefreshLobbyInfo();
        if (_rewardUI is Component { IsDestroyed: true }) _rewardUI = null;
        _rewardUI?.ShowGetItemPopup();
    }
}
