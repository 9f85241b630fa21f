using VaultKnights.Game.Platform;

namespace VaultKnights.Game.Data;

public sealed partial class DataController
{
    // ---- save operations ----------------------------------------------------------------

    /// <summary>Sets one field of the profile alone; the caller may wait on the returned request.</summary>
    public CloudRequest SaveSingleData(string key, object value)
    {
        if (UserId == null) return NotSignedIn(nameof(SaveSingleData));
        var request = _database!.SetValue($"{UserNode}/{key}", value);
        request.OnComplete(r => { if (!r.IsSucceeded) Log.Error($"SaveSingleData {key} {Outcome(r)}: {r.Error}"); });
        return request;
    }

    /// <summary>Sends the stake taken at the start of an online match.</summary>
    public void EarlySaveRatingData()
    {
        var knight = IKnightRoster.Of(Device).CurrentKnight;
        var user = Data.User_Data;
        var saveDic = new Dictionary<string, object>();
        user.Knights[knight].AddRatingDictionary(knight, saveDic);
        saveDic[Define.DataKey.Rating] = user.Rating;
        SendUpdate(saveDic, nameof(EarlySaveRatingData), "EarlySaveRatingData Success");
    }

    /// <summary>Sends the renewed daily offers; a paid renewal also sends diamonds or the renewal count.</summary>
    public void SaveDailyItemData(bool isRefresh, bool isDia)
    {
        var user = Data.User_Data;
        var saveDic = new Dictionary<string, object>
        {
            [Define.DataKey.DailyItem1] = user.DailyItem1,
            [Define.DataKey.DailyItem2] = user.DailyItem2,
            [Define.DataKey.DailyItem3] = user.DailyItem3,
            [Define.DataKey.LastDay] = user.LastDay,
            [Define.DataKey.LastDate] = user.LastDate,
        };
        if (isRefresh)
        {
            if (isDia) saveDic[Define.DataKey.Dia] = user.Dia;
            else saveDic[Define.DataKey.RefreshCount] = user.RefreshCount;
        }
        SendUpdate(saveDic, nameof(SaveDailyItemData), "SaveDailyItemData Success");
    }

    /// <summary>Sends one item count; index is the ItemType minus 1.</summary>
    public void SaveUseItemData(int index)
    {
        var saveDic = new Dictionary<string, object> { [$"{Define.DataKey.Items}/{index}"] = Data.User_Data.Items[index] };
        SendUpdate(saveDic, nameof(SaveUseItemData), "SaveUseItemData Success");
    }

    /// <summary>Sends a level-up of the selected knight with the gold paid and the experience gained.</summary>
    public void SaveKnightPowerUpData()
    {
        var knight = IKnightRoster.Of(Device).CurrentKnight;
        var user = Data.User_Data;
        var saveDic = new Dictionary<string, object>();
        user.Knights[knight].AddLevelDictionary(knight, saveDic);
        user.Knights[knight].AddPieceDictionary(knight, saveDic);
        saveDic[Define.DataKey.Gold] = user.Gold;
        saveDic[Define.DataKey.SafeExp] = user.SafeExp;
        SendUpdate(saveDic, nameof(SaveKnightPowerUpData), "SaveKnightLevelData Success");
    }

    /// <summary>Sends exactly the paths a grant changed.</summary>
    public void SaveRewardData(Dictionary<string, object> saveDic) =>
        SendUpdate(saveDic, nameof(SaveRewardData), "SaveGetBoxItemData Success");

    private void SendUpdate(Dictionary<string, object> saveDic, string operation, string successLine)
    {
        if (UserId == null)
        {
            NotSignedIn(operation);
            return;
        }
        _database!.Update(UserNode, saveDic).OnComplete(r =>
        {
            if (r.IsSucceeded) Log.Info(successLine);
            else Log.Error($"{operation} {Outcome(r)}: {r.Error}");
        });
    }

    private CloudRequest NotSignedIn(string operation)
    {
        Log.Error($"{operation} refused: nobody is signed in yet");
        var request = new CloudRequest();
        Device.Post(() => request.Fail("Nobody is signed in."));
        return request;
    }

    private static string Outcome(CloudRequest r) => r.IsCanceled ? "Canceled" : "Faulted";
}
