using VaultKnights.Engine.Core;
using VaultKnights.Engine.Diagnostics;
using VaultKnights.Game.Data;
using VaultKnights.Game.Publisher;
using VaultKnights.Protocol.Profiles;
using VaultKnights.Protocol.Tables;

namespace VaultKnights.Game.Lobby;

/// <summary>
/// The daily offers: three slots renewed when the server's date changes (slot 0 free), renewed early three times a day
/// for a rewarded video or any number of times for diamonds, each bought once.
/// </summary>
public sealed partial class UI_Shop
{
    public enum DailyType { Piece = 0, Item = 1, Key = 2 }

    /// <summary>One daily offer as the profile stores it (six integers).</summary>
    public record struct DailyItem(int DailyPurchased, int ItempGoodsType, int Price, int ItemRewardType, int Index, int Value)
    {
        public ShopItemType Type => ShopItemType.Daily;

        public int[] ToArray() => [DailyPurchased, ItempGoodsType, Price, ItemRewardType, Index, Value];

        public static DailyItem SetItemData(int[] a) => new(a[0], a[1], a[2], a[3], a[4], a[5]);
    }

    private int _beforeItemType = -1;

    private DailyItem Offer(int slot) => DailyItem.SetItemData(Data.GetDailyItem(slot));

    /// <summary>Renews the offers when the server date differs from the last renewal's (or a stored offer is not one this shop makes).</summary>
    public void DailyItemCheck()
    {
        var user = Data.User_Data;
        var today = Data.CurrentTime.ToString("yyyy-MM-dd");
        var valid = Enumerable.Range(0, ShopTable.DailySlots).All(s => ShopTable.IsOffer(Data.GetDailyItem(s), s));
        if (user.LastDate == today && valid)
        {
            SetDailyItem();
            return;
        }
        user.LastDay = Data.CurrentTime.Day;
        user.LastDate = today;
        user.RefreshCount = 0;
        RefreshDailyItem(true, false);
        RefreshPopupSetting();
    }

    /// <summary>Today's offers as stored: a bought slot only says so.</summary>
    public void SetDailyItem()
    {
        for (var s = 0; s < ShopTable.DailySlots; s++) _soldOut[s].Object.SetActive(Offer(s).DailyPurchased == 1);
        SetDailyItemInfo();
    }

    public void RefreshDailyItem(bool isRefresh, bool isDia)
    {
        // A renewal under an open purchase popup would sell the new offer at the old one's terms.
        if (Device.Get<LobbyUIManager>()?.TopPopup == _dailyPopup) Lobby.ClosePopupUI();
        for (var s = 0; s < ShopTable.DailySlots; s++)
        {
            NewDailyItem(s);
            _soldOut[s].Object.SetActive(false);
        }
        SetDailyItemInfo();
        Device.Get<DataController>()?.SaveDailyItemData(isRefresh, isDia);
    }

    /// <summary>A new offer for slot <paramref name="btnNum"/>, of a kind other than the one made before it.</summary>
    public void NewDailyItem(int btnNum)
    {
        var random = Device.Get<RewardManager>()!.Random;
        int kind;
        do kind = random.Range(0, 3); while (kind == _beforeItemType);
        _beforeItemType = kind;
        var offer = (DailyType)kind switch
        {
            DailyType.Key => KeyOffer(random, btnNum),
            DailyType.Item => ItemOffer(random),
            _ => PieceOffer(random),
        };
        SetDailyItemData(btnNum, offer);
    }

    private static DailyItem KeyOffer(RandomSource random, int slot)
    {
        var k = random.Range(0, slot == 0 ? 2 : 3);
        var n = random.Range(1, 3);
        return k switch
        {
            0 => new DailyItem(0, (int)GoodsType.Gold, 250 * n, (int)RewardType.Keys, 0, 5 * n),
            1 => new DailyItem(0, (int)GoodsType.Gold, 200 * n, (int)RewardType.Keys, 1, n),
            _ => new DailyItem(0, (int)GoodsType.Dia, 200, (int)RewardType.Keys, 2, 1),
        };
    }

    private static DailyItem ItemOffer(RandomSource random)
    {
        var i = random.Range(0, UserData.ItemKinds);
        var n = random.Range(1, 4);
        return new DailyItem(0, (int)GoodsType.Gold, 100 * n, (int)RewardType.Items, i, n);
    }

    private static DailyItem PieceOffer(RandomSource random)
    {
        var knight = ShopTable.OfferedKnights[random.Range(0, ShopTable.OfferedKnights.Count)];
        var a = random.Range(1, 3);
        return knight == 0
            ? new DailyItem(0, (int)GoodsType.Gold, 100 * a, (int)RewardType.Pieces, 0, 10 * a)
            : new DailyItem(0, (int)GoodsType.Gold, 500 * a, (int)RewardType.Pieces, knight, 5 * a);
    }

    /// <summary>Stores the offer in its slot; slot 0 is free.</summary>
    private void SetDailyItemData(int btnNum, DailyItem offer)
    {
        if (btnNum == 0) offer = offer with { Price = 0 };
        offer.ToArray().CopyTo(Data.GetDailyItem(btnNum), 0);
    }

    // ---- early renewal ---------------------------------------------------------------------------

    public void OnRefresh(GoodsType type)
    {
        var user = Data.User_Data;
        if (type == GoodsType.Dia)
        {
            Lobby.ClosePopupUI();
            if (user.Dia < ShopTable.RefreshDiaPrice)
            {
                Log.Info("다이아 부족");
                Lobby.ShowTextPopup(nameof(Startup.TextName.NotEnoughDiamond));
                return;
            }
            user.Dia -= ShopTable.RefreshDiaPrice;
            RefreshDailyItem(true, true);
            Lobby.RefreshLobbyInfo();
            return;
        }
        user.RefreshCount++;
        RefreshDailyItem(true, false);
        if (Lobby.TopPopup == _refreshPopup) Lobby.ClosePopupUI();
        RefreshPopupSetting();
    }

    /// <summary>The ad renewal: refused after three today; else a rewarded video whose reward renews.</summary>
    private void OnRefreshAd()
    {
        if (Data.User_Data.RefreshCount >= ShopTable.RefreshCountLimit)
        {
            Lobby.ClosePopupUI();
            Lobby.ShowTextPopup(nameof(Startup.TextName.Exceeded));
            return;
        }
        Device.Get<AdsManager>()?.ShowRewardedVideo(() => OnRefresh(GoodsType.Gold));
    }

    // ---- buying ------------------------------------------------------------------------------------

    public void OnPurchaseBtn() => BuyDailyItem();

    /// <summary>Refused when short of the currency; else the slot is marked and the offer granted and paid in one save.</summary>
    public void BuyDailyItem()
    {
        var offer = Offer(_currentItemIndex);
        Lobby.ClosePopupUI();
        if (offer.DailyPurchased == 1)
        {
            Lobby.ShowTextPopup(nameof(Startup.TextName.AlreadyPurchased));
            return;
        }
        var isGold = offer.ItempGoodsType == (int)GoodsType.Gold;
        if ((isGold ? Data.User_Data.Gold : Data.User_Data.Dia) < offer.Price)
        {
            Log.Info(isGold ? "골드 부족" : "다이아 부족");
            Lobby.ShowTextPopup(isGold ? nameof(Startup.TextName.NotEnoughGold) : nameof(Startup.TextName.NotEnoughDiamond));
            return;
        }
        var rewards = Device.Get<RewardManager>()!;
        rewards.DailyItemReward(_currentItemIndex);
        _soldOut[_currentItemIndex].Object.SetActive(true);
        rewards.GetSingleItem((RewardType)offer.ItemRewardType, offer.Index, offer.Value, isGold, offer.Price);
    }

    /// <summary>The time left until the server's next midnight, derived from the server clock, never below 0.</summary>
    public TimeSpan TimeLeft
    {
        get
        {
            var now = Data.CurrentTime;
            var left = now.Date.AddDays(1) - now;
            return left < TimeSpan.Zero ? TimeSpan.Zero : left;
        }
    }

    public string TimerText => _timerText.Value;

    protected override void Update()
    {
        var left = TimeLeft;
        _timerText.Value = string.Format("{0:D2}:{1:D2}:{2:D2}", (int)left.TotalHours, left.Minutes, left.Seconds);
    }

    protected override void OnDestroy()
    {
        if (Device.Get<DataManager>() is { } data) data.OnChangeDay -= DailyItemCheck;
    }
}
