using ReefBounce.Platform;

namespace ReefBounce.Game;

/// <summary>
/// The level driver of the play scene: sets up the play-scene values, rebuilds the skin catalogue and
/// loads the stage with the worn skin's creature (and, on levels 1 and 2, the tutorial). When a result
/// button asks for the next level (mode NEXT) it throws the stage away and loads it again.
/// </summary>
public sealed class GameMainScript : Script
{
    public const string PLAYER_PREFAB_PATH = SkinList.PrefabPath;
    public const string PLAYER_ICON_PATH = SkinList.IconPath;
    private const string TUTORIAL_PREFAB_PATH = "Prefab/Tutorial";
    private const int SKIN_COUNT = SkinList.Count;

    /// <summary>Where the creature starts, in the world.</summary>
    public static readonly System.Numerics.Vector3 PlayerStart = new(0f, 0f, 4.58f);

    public readonly string LEVEL_STAGE_PREFAB = "StagePrefab/Stage";

    /// <summary>The stage currently in the scene.</summary>
    public GameObject? LevelStage;

    /// <summary>The stage the play scene's driver (the object "GameMain") has loaded; null outside the play scene.</summary>
    public static GameObject? CurrentStage => GameObject.Find("GameMain")?.GetComponent<GameMainScript>()?.LevelStage;

    /// <summary>The play scene's name: the scenes it leads to come back to it.</summary>
    public const string SCENE_NAME = "GameMain";

    public override void Start()
    {
        SetUpPlayValues();
        LoadLevelStage();
    }

    /// <summary>
    /// The values the play scene sets for the run as it starts: the last level, its own name, the skin catalogue, the
    /// skins control and the progress a clear gives. A run started straight in another scene sets them up first.
    /// </summary>
    public static void SetUpPlayValues()
    {
        GlobalDataScript.GameMaxLevel = 10;
        GlobalDataScript.GameSceneName = SCENE_NAME;
        InitSkinCatalogue(SKIN_COUNT);
        GlobalDataScript.SkinsFlg = true;
        GlobalDataScript.GameUpProgress = 5;
    }

    /// <summary>
    /// Rebuilds the skin catalogue with <paramref name="count"/> skins: the game's five, or, for a longer test catalogue,
    /// their pictures and creatures over again (skin 6 looks like skin 1).
    /// </summary>
    public static void InitSkinCatalogue(int count)
    {
        var icons = new string[count];
        var prefabs = new string[count];
        for (var i = 0; i < count; i++)
        {
            icons[i] = SkinList.Icon(i % SKIN_COUNT + 1);
            prefabs[i] = SkinList.Prefab(i % SKIN_COUNT + 1);
        }
        GlobalDataScript.InitItems(icons, prefabs);
    }

    public override void Update()
    {
        if (GlobalDataScript.GameMode == GlobalDataScript.E_GAME_MODE.NEXT)
        {
            LoadLevelStage();
            GlobalDataScript.GameMode = GlobalDataScript.E_GAME_MODE.PLAY;
        }
    }

    /// <summary>Replaces the current stage with a fresh clone for <see cref="GlobalDataScript.StageNum"/>.</summary>
    public void LoadLevelStage()
    {
        if (LevelStage != null)
        {
            Destroy(LevelStage);
            LevelStage = null;
        }

        var path = LEVEL_STAGE_PREFAB + GlobalDataScript.StageNum;
        var stage = Resources.Load<Template>(path);
        if (stage == null && !Resources.Refused<Template>(path))
        {
            // Past the last stage template every level gets a random stage, kept in StageNum for retries.
            path = LEVEL_STAGE_PREFAB + GlobalDataScript.RandamLevel();
            stage = Resources.Load<Template>(path);
        }
        if (stage == null)
        {
            if (!Resources.Refused<Template>(path))
            {
                Log.Error($"no stage template for stage {GlobalDataScript.StageNum}");
                return;
            }
            stage = LoadStandInStage(path);
            if (stage == null)
                return;
        }
        LevelStage = Instantiate(stage);
        if (LevelStage == null)
            return;

        var player = LoadPlayer();
        if (player == null)
            return;

        if (GlobalDataScript.NowLevel == 1 || GlobalDataScript.NowLevel == 2)
        {
            var tutorial = World.Instantiate(Resources.Load<Template>(TUTORIAL_PREFAB_PATH));
            if (tutorial == null)
            {
                Log.Error($"no tutorial template at {TUTORIAL_PREFAB_PATH}");
                return;
            }
            var manager = tutorial.GetComponent<TutorialManager>();
            if (manager != null)
                manager._objPlayer = player;
            tutorial.Transform.SetParent(LevelStage.Transform, worldPositionStays: true);
        }
    }

    /// <summary>
    /// The stage's file is there but does not load (the resource store has logged what is wrong in it, the first time it
    /// was read): play another stage that loads, drawn at random, for this load only. The saved stage number is kept,
    /// so the level gets its own stage back once the file is mended.
    /// </summary>
    private Template? LoadStandInStage(string broken)
    {
        var count = GlobalDataScript.GameMaxLevel;
        var first = count > 0 ? Rng.Range(0, count) : 0;
        for (var i = 0; i < count; i++)
        {
            var number = (first + i) % count + 1;
            if (LEVEL_STAGE_PREFAB + number == broken)
                continue;
            var stage = Resources.Load<Template>(LEVEL_STAGE_PREFAB + number);
            if (stage == null)
                continue;
            Log.Error($"the stage file {broken} is there but does not load (see the error naming it when it was first read); "
                + $"playing stage {number} in its place this time, and the saved stage stays {GlobalDataScript.StageNum}");
            return stage;
        }
        Log.Error($"the stage file {broken} is there but does not load, and no other stage loads in its place");
        return null;
    }

    private GameObject? LoadPlayer()
    {
        var item = GlobalDataScript.GetSelectItemObj();
        if (item == null)
        {
            // A worn skin that names no catalogue entry (a hand-edited save): wear the first skin rather than play without a creature.
            Log.Error($"the worn skin \"{GlobalDataScript.SelectItemKeyName}\" is not in the catalogue; wearing the first skin");
            item = GlobalDataScript.ItemObjList.Count > 0 ? GlobalDataScript.ItemObjList[0] : null;
            if (item == null)
                return null;
        }
        else if (item.GetFlg != ItemObjScript.GET_FLG_TRUE && GlobalDataScript.ItemObjList.Count > 0)
        {
            // The gacha wears each candidate while it hops, so a run that ended in the middle of a draw leaves a skin
            // worn that was never won: play with the first skin, and wear it from now on.
            Log.Info($"the worn skin \"{item.KeyName}\" is not owned (a gacha draw was cut short); wearing the first skin");
            item = GlobalDataScript.ItemObjList[0];
            GlobalDataScript.SelectItemKeyName = item.KeyName;
        }
        var template = Resources.Load<Template>(item.ObjPrefab);
        if (template == null)
        {
            Log.Error($"no player template at {item.ObjPrefab}");
            return null;
        }
        var player = Instantiate(template)!;
        player.Name = "Player";
        player.Transform.SetParent(LevelStage!.Transform, worldPositionStays: true);
        player.Transform.Position = PlayerStart;
        return player;
    }
}
