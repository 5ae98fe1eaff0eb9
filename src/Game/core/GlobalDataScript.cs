using System.Globalization;
using ReefBounce.Platform;

namespace ReefBounce.Game;

/// <summary>
/// The state every scene shares: the saved progress, the level in play, the pending reward claim,
/// the tuning values of the reward scenes and the skin catalogue.
/// Saved values are written to the preference store the moment their setter runs.
/// The values live once per run and are loaded on first use.
/// </summary>
public static class GlobalDataScript
{
    public const string FRAMEWORK_VER = "1.2.1";

    public const int SCREEN_WIDTH = 1080;
    public const int SCREEN_HEIGHT = 1920;

    public const string SCENE_PROGRESS_RESULT = "ProgressResult";
    public const string SCENE_STAR_ROULETTE = "StarRoulette";
    public const string SCENE_ITEM_COLLECTION = "ItemCollection";

    private const string RESOURCE_PREFAB_PATH = "Framework/Prefab/";
    public const string RESOURCE_PREFAB_COIN_OBJ = RESOURCE_PREFAB_PATH + "CoinObj";
    public const string RESOURCE_PREFAB_REWARD_UP = RESOURCE_PREFAB_PATH + "PnlRewardUp";
    public const string RESOURCE_PREFAB_ADS_FAILED = RESOURCE_PREFAB_PATH + "PnlAdsFailed";
    public const string RESOURCE_PREFAB_STORE_REVIEW = RESOURCE_PREFAB_PATH + "PnlStoreReview";

    private const string RESOURCE_SPRITE_PATH = "Framework/Graphics/";
    public const string RESOURCE_SPRITE_STARTRUE = RESOURCE_SPRITE_PATH + "star_true";
    public const string RESOURCE_SPRITE_STARFALSE = RESOURCE_SPRITE_PATH + "star_false";
    public const string RESOURCE_SPRITE_VIBE_ON = RESOURCE_SPRITE_PATH + "vibe_on";
    public const string RESOURCE_SPRITE_VIBE_OFF = RESOURCE_SPRITE_PATH + "vibe_off";
    public const string RESOURCE_SPRITE_ROULETTE_COIN = RESOURCE_SPRITE_PATH + "roulette_coin";

    public const int COIN_MAX = 99999;
    public const int STAR_MAX = 3;
    public const int PROGRESS_MAX = 100;

    private const string SAVE_COIN_COUNT = "CoinCount";
    private const string SAVE_NOW_LEVEL = "NowLevel";
    private const string SAVE_STAGE_NUM = "StageNum";
    private const string SAVE_STAR_COUNT = "StarCount";
    private const string SAVE_GAME_PROGRESS = "GameProgress";
    private const string SAVE_SELECT_OBJ = "SelectObj";
    private const string SAVE_ITEM_OBJ = "ItemObj";
    private const string SAVE_TUTORIAL_FLG = "TutorialFlg";
    private const string SAVE_VIBE_SELECT = "VibeSelect";
    private const string SAVE_GACHA_PRICE_INDEX = "GachaPriceIndex";

    public const int VIBE_SELECT_FLG_NULL = 0;
    public const int VIBE_SELECT_FLG_ON = 1;
    public const int VIBE_SELECT_FLG_OFF = 2;

    public const int ROULETTE_NUM = 6;

    /// <summary>The state of the level in the play scene.</summary>
    public enum E_GAME_MODE
    {
        PLAY = 0,
        CLEAR = 1,
        BONUS_CLEAR = 2,
        REVIEW_CLEAR = 3,
        FAILED = 4,
        NEXT = 5,
    }

    /// <summary>The reward a control has asked for and its granting script has not yet taken.</summary>
    public enum E_REWARD_ID
    {
        NONE = 0,
        SKIP = 1,
        CLEAR_BONUS = 2,
        STAR_ROULETTE = 3,
        PROGRESS_RESULT = 4,
        COINT_GET = 5,
        ITEM_GET_GACHA = 6,
    }

    private sealed class State
    {
        public int CoinCount;
        public int TempCoin;
        public int NowLevel;
        public int StageNum;
        public int StarCount;
        public int TempStar;
        public E_REWARD_ID RewardID;
        public int GameProgress;
        public int GameUpProgress;
        public E_GAME_MODE GameMode;
        public int BonusUpGameCoinRate;
        public int GameMaxLevel;
        public string GameSceneName = "";
        public string SelectItemKeyName = "";
        public int TutorialFlg;
        public int VibeSelectFlg;
        public Color UnownedItemColor;
        public int GachaPriceIndex;
        public bool CollectionGachaFlg;
        public int CollectionCoinNum;
        public int RouletteBlank;
        public int ProgressCoinNum;
        public bool DebugFlg;
        public bool GameSkipFlg;
        public bool FailedSkipFlg;
        public bool OneMoreFlg;
        public bool SkinsFlg;
        public bool VideoRecordingFlg;
        public List<ItemObjScript> ItemObjList = new();
        public List<int> GachaPrice = new();
        public int[] RouletteItemNum = Array.Empty<int>();
    }

    private static readonly RunLocal<State> _s = new(() => new State(), s => Initialise(s));

    private static State S => _s.Value;

    /// <summary>
    /// Loads the saved progress and sets the starting values. The order decides which keys are written
    /// back: the values loaded through a setter are saved again at once, the others only when first set.
    /// </summary>
    private static void Initialise(State s)
    {
        s.RouletteItemNum = new int[ROULETTE_NUM];
        CoinCount = Prefs.GetInt(SAVE_COIN_COUNT, 0);
        s.TempCoin = 0;
        s.NowLevel = Prefs.GetInt(SAVE_NOW_LEVEL, 1);
        StageNum = Prefs.GetInt(SAVE_STAGE_NUM, 1);
        StarCount = Prefs.GetInt(SAVE_STAR_COUNT, 0);
        s.TempStar = 0;
        s.RewardID = E_REWARD_ID.NONE;
        GameProgress = Prefs.GetInt(SAVE_GAME_PROGRESS, 0);
        s.GameUpProgress = 5;
        s.GameMaxLevel = 0;
        s.GameSceneName = "";
        s.BonusUpGameCoinRate = 5;
        s.GameMode = E_GAME_MODE.PLAY;
        s.UnownedItemColor = new Color(0.3f, 0.3f, 0.3f, 1f);
        s.ItemObjList = new List<ItemObjScript>();
        SelectItemKeyName = Prefs.GetString(SAVE_SELECT_OBJ, SAVE_ITEM_OBJ + "1");
        TutorialFlg = Prefs.GetInt(SAVE_TUTORIAL_FLG, 0);
        s.VibeSelectFlg = Prefs.GetInt(SAVE_VIBE_SELECT, VIBE_SELECT_FLG_NULL);
        s.GachaPrice = new List<int>();
        s.GachaPriceIndex = Prefs.GetInt(SAVE_GACHA_PRICE_INDEX, 0);
        s.GachaPrice.Clear();
        for (var price = 100; price <= 1000; price += 100)
            s.GachaPrice.Add(price);
        s.CollectionGachaFlg = false;
        s.CollectionCoinNum = 0;
        int[] slots = { 0, 100, 150, 200, 300, 500 };
        Array.Copy(slots, s.RouletteItemNum, ROULETTE_NUM);
        s.RouletteBlank = 10;
        s.ProgressCoinNum = 100;
        s.DebugFlg = false;
        s.GameSkipFlg = false;
        s.FailedSkipFlg = false;
        s.OneMoreFlg = false;
        s.SkinsFlg = false;
        s.VideoRecordingFlg = false;
    }

    // ---- saved progress ----

    public static int CoinCount
    {
        get => S.CoinCount;
        set
        {
            S.CoinCount = value;
            if (S.CoinCount > COIN_MAX)
                S.CoinCount = COIN_MAX;
            Prefs.SetInt(SAVE_COIN_COUNT, S.CoinCount);
        }
    }

    /// <summary>The level number shown to the player. Setting it also sets <see cref="StageNum"/> to the same number.</summary>
    public static int NowLevel
    {
        get => S.NowLevel;
        set
        {
            S.NowLevel = value;
            Prefs.SetInt(SAVE_NOW_LEVEL, S.NowLevel);
            StageNum = value;
        }
    }

    /// <summary>The stage template in use; past the last template the level driver picks one with <see cref="RandamLevel"/>.</summary>
    public static int StageNum
    {
        get => S.StageNum;
        set
        {
            S.StageNum = value;
            Prefs.SetInt(SAVE_STAGE_NUM, S.StageNum);
        }
    }

    public static int StarCount
    {
        get => S.StarCount;
        set
        {
            S.StarCount = value;
            if (S.StarCount > STAR_MAX)
                S.StarCount = STAR_MAX;
            Prefs.SetInt(SAVE_STAR_COUNT, S.StarCount);
        }
    }

    public static int GameProgress
    {
        get => S.GameProgress;
        set
        {
            S.GameProgress = value;
            if (S.GameProgress > PROGRESS_MAX)
                S.GameProgress = PROGRESS_MAX;
            Prefs.SetInt(SAVE_GAME_PROGRESS, S.GameProgress);
        }
    }

    /// <summary>Key name of the worn skin ("ItemObj1" ...).</summary>
    public static string SelectItemKeyName
    {
        get => S.SelectItemKeyName;
        set
        {
            S.SelectItemKeyName = value;
            Prefs.SetString(SAVE_SELECT_OBJ, S.SelectItemKeyName);
        }
    }

    public static int TutorialFlg
    {
        get => S.TutorialFlg;
        set
        {
            S.TutorialFlg = value;
            Prefs.SetInt(SAVE_TUTORIAL_FLG, S.TutorialFlg);
        }
    }

    /// <summary>One of the VIBE_SELECT_FLG_ values; stays NULL until the player first uses the toggle.</summary>
    public static int VibeSelectFlg
    {
        get => S.VibeSelectFlg;
        set
        {
            S.VibeSelectFlg = value;
            Prefs.SetInt(SAVE_VIBE_SELECT, S.VibeSelectFlg);
        }
    }

    private static int GachaPriceIndex
    {
        get => S.GachaPriceIndex;
        set
        {
            S.GachaPriceIndex = value;
            Prefs.SetInt(SAVE_GACHA_PRICE_INDEX, S.GachaPriceIndex);
        }
    }

    // ---- the level in play ----

    /// <summary>Coins picked up in the current level; banked by <see cref="ClearStage"/>.</summary>
    public static int TempCoin
    {
        get => S.TempCoin;
        set => S.TempCoin = value;
    }

    /// <summary>Stars picked up in the current level; banked by <see cref="ClearStage"/>.</summary>
    public static int TempStar
    {
        get => S.TempStar;
        set => S.TempStar = value;
    }

    public static E_REWARD_ID RewardID
    {
        get => S.RewardID;
        set => S.RewardID = value;
    }

    public static E_GAME_MODE GameMode
    {
        get => S.GameMode;
        set => S.GameMode = value;
    }

    /// <summary>Progress added per cleared level; the level driver sets it to 5.</summary>
    public static int GameUpProgress
    {
        get => S.GameUpProgress;
        set => S.GameUpProgress = value;
    }

    /// <summary>Number of stage templates; the level driver sets it to 10.</summary>
    public static int GameMaxLevel
    {
        get => S.GameMaxLevel;
        set => S.GameMaxLevel = value;
    }

    /// <summary>The play scene the reward scenes return to; the level driver sets "GameMain".</summary>
    public static string GameSceneName
    {
        get => S.GameSceneName;
        set => S.GameSceneName = value;
    }

    // ---- tuning values and switches ----

    public static int BonusUpGameCoinRate
    {
        get => S.BonusUpGameCoinRate;
        set => S.BonusUpGameCoinRate = value;
    }

    /// <summary>Tint of a skin the player does not own.</summary>
    public static Color UnownedItemColor => S.UnownedItemColor;

    public static bool CollectionGachaFlg
    {
        get => S.CollectionGachaFlg;
        set => S.CollectionGachaFlg = value;
    }

    /// <summary>Coins of the reward-coin button; at 0 or less the button hides itself.</summary>
    public static int CollectionCoinNum
    {
        get => S.CollectionCoinNum;
        set => S.CollectionCoinNum = value;
    }

    /// <summary>Coins the roulette's skin slot pays once every skin is owned.</summary>
    public static int RouletteBlank
    {
        get => S.RouletteBlank;
        set => S.RouletteBlank = value;
    }

    /// <summary>Coins the progress result pays once every skin is owned.</summary>
    public static int ProgressCoinNum
    {
        get => S.ProgressCoinNum;
        set => S.ProgressCoinNum = value;
    }

    public static bool DebugFlg
    {
        get => S.DebugFlg;
        set => S.DebugFlg = value;
    }

    public static bool GameSkipFlg
    {
        get => S.GameSkipFlg;
        set => S.GameSkipFlg = value;
    }

    public static bool FailedSkipFlg
    {
        get => S.FailedSkipFlg;
        set => S.FailedSkipFlg = value;
    }

    public static bool OneMoreFlg
    {
        get => S.OneMoreFlg;
        set => S.OneMoreFlg = value;
    }

    /// <summary>Shows the skins button during play; the level driver turns it on.</summary>
    public static bool SkinsFlg
    {
        get => S.SkinsFlg;
        set => S.SkinsFlg = value;
    }

    public static bool VideoRecordingFlg
    {
        get => S.VideoRecordingFlg;
        set => S.VideoRecordingFlg = value;
    }

    // The lists below are the same objects for the whole run; callers read and change their contents.

    /// <summary>The skin catalogue in catalogue order (index 0 is skin 1).</summary>
    public static List<ItemObjScript> ItemObjList => S.ItemObjList;

    /// <summary>The gacha price ladder, cheapest first.</summary>
    public static List<int> GachaPrice => S.GachaPrice;

    /// <summary>The roulette's slot values in slot order; 0 marks the skin slot, the others are coins.</summary>
    public static int[] RouletteItemNum => S.RouletteItemNum;

    // ---- operations ----

    /// <summary>True once for the control that asked for <paramref name="rewardId"/>; the claim is then cleared.</summary>
    public static bool CheckRewardFlg(E_REWARD_ID rewardId)
    {
        if (RewardID != rewardId)
            return false;
        RewardID = E_REWARD_ID.NONE;
        return true;
    }

    /// <summary>Banks the level's coins, stars and progress and moves on to the next level.</summary>
    public static void ClearStage()
    {
        CoinCount = CoinCount + TempCoin;
        StarCount = StarCount + TempStar;
        GameProgress = GameProgress + GameUpProgress;
        TempCoin = 0;
        TempStar = 0;
        NowLevel = NextLevel;
    }

    /// <summary>The level after the one in play. The largest level number has no next: it stays (an edited save can hold it).</summary>
    public static int NextLevel => NowLevel == int.MaxValue ? int.MaxValue : NowLevel + 1;

    /// <summary>Picks a stage template from 1 to <see cref="GameMaxLevel"/>, saves it as the stage number and returns it.</summary>
    public static int RandamLevel()
    {
        StageNum = Rng.Range(1, GameMaxLevel + 1);
        return StageNum;
    }

    /// <summary>The price of the next gacha draw; past the end of the ladder the last price holds.</summary>
    public static int GetNowGachaPrice()
    {
        var count = GachaPrice.Count;
        if (GachaPriceIndex >= count)
            GachaPriceIndex = count - 1;
        // A negative stored index (a damaged save) would look up outside the ladder; start it again at the first price.
        if (GachaPriceIndex < 0)
        {
            Log.Error($"the saved gacha price step {GachaPriceIndex} ({SAVE_GACHA_PRICE_INDEX}) is below the first; the prices start again at {GachaPrice[0]}");
            GachaPriceIndex = 0;
        }
        return GachaPrice[GachaPriceIndex];
    }

    /// <summary>Moves to the next price after a purchase. No clamp here: <see cref="GetNowGachaPrice"/> repairs an index past the end.</summary>
    public static void UpdateGachaPrice()
    {
        GachaPriceIndex = GachaPriceIndex + 1;
    }

    /// <summary>
    /// Rebuilds the skin catalogue from parallel lists of icon and template paths, reading each skin's
    /// owned flag from the store. Skin 1 is always owned. Lists of different lengths are refused and the
    /// old catalogue stays.
    /// </summary>
    public static void InitItems(string[] icons, string[] prefabs)
    {
        if (icons.Length != prefabs.Length)
        {
            Log.Error("The number of items does not match.");
            return;
        }
        ItemObjList.Clear();
        for (var i = 0; i < icons.Length; i++)
        {
            var item = new ItemObjScript(SAVE_ITEM_OBJ + (i + 1).ToString(CultureInfo.InvariantCulture));
            item.Init(icons[i], prefabs[i]);
            ItemObjList.Add(item);
        }
        // The game always passes its five skins; two empty lists simply leave the catalogue empty.
        if (ItemObjList.Count > 0)
            ItemObjList[0].OpenItem();
    }

    /// <summary>The record of the worn skin, or null when <see cref="SelectItemKeyName"/> names none (exact, case-sensitive).</summary>
    public static ItemObjScript? GetSelectItemObj()
    {
        foreach (var item in ItemObjList)
        {
            if (string.Equals(item.KeyName, SelectItemKeyName, StringComparison.Ordinal))
                return item;
        }
        return null;
    }

    /// <summary>The lowest-numbered skin the player does not own, or null when every skin is owned.</summary>
    public static ItemObjScript? GetNotHaveItem()
    {
        foreach (var item in ItemObjList)
        {
            if (item.GetFlg == ItemObjScript.GET_FLG_FALSE)
                return item;
        }
        return null;
    }
}
