/*
 * Fills a component registry passed in by the caller with a fixed, hand-written list of script
 * types, one generic call for each, and keeps no state of its own, so what a run gets from here
 * depends only on this list and the registry it hands over.
 */
using ReefBounce.Platform;

namespace ReefBounce.Game;

/// <summary>The game's scripts, registered with a run's component registry (<see cref="ReefBounceGame"/>), so that scene data may name them.</summary>
public static class GameSetup
{
    /// <summary>
    /// There is no scan for script classes: a new script has to be added here by hand to be
    /// registered by this method, while renaming or deleting a listed class without changing its
    /// line stops the build, since type arguments are checked at compile time.
    /// </summary>
    public static void RegisterComponents(ComponentRegistry registry)
    {
        registry.Register<GameMainScript>();
        registry.Register<PlayerScript>();
        registry.Register<PlayerCameraControllerScript>();
        // The type argument alone selects what is registered, so a class needs no "Script" ending
        // to be listed, as here and with TutorialManager.
        registry.Register<StageController>();
        registry.Register<GoalScript>();
        registry.Register<OffScreenScript>();
        registry.Register<FishScript>();
        registry.Register<FishingNetScript>();
        registry.Register<TutorialManager>();
        registry.Register<FishParentMoveScript>();
        registry.Register<DiverScript>();
        registry.Register<DiverCatchScript>();
        registry.Register<StoneMoveScript>();
        registry.Register<StoneRotationScript>();
        registry.Register<SharkVaseScript>();
        registry.Register<CoinControllerScript>();
        registry.Register<StarControllerScript>();
        registry.Register<Coin2dControlScript>();
        registry.Register<Star2dControlScript>();
        registry.Register<UILevelScript>();
        registry.Register<UIProgressScript>();
        registry.Register<UIStarScript>();
        registry.Register<UICoinScript>();
        registry.Register<CoinGetAnimScript>();
        registry.Register<GameModeControllerScript>();
        registry.Register<MsgboxScript>();
        registry.Register<TextKeyScript>();
        registry.Register<UIFailReasonScript>();
        registry.Register<BtnGameBackScript>();
        registry.Register<BtnNextCollectionScript>();
        registry.Register<BtnRetryScript>();
        registry.Register<BtnNextLvScript>();
        registry.Register<BtnSkipScript>();
        registry.Register<BtnGameClearBonusScript>();
        registry.Register<BtnRewardCoinScript>();
        registry.Register<BtnSelectVibeScript>();
        registry.Register<FirebaseAnalyticsScript>();
        registry.Register<ItemCollectionControlScript>();
        registry.Register<ItemCollectionScrollViewScript>();
        registry.Register<ItemControlScript>();
        registry.Register<ItemGachaScript>();
        registry.Register<GachaEffectScript>();
        registry.Register<CollectionCompleteScript>();
        // No condition or build symbol surrounds this entry or DebugEntryScript, so both are
        // registered wherever the method runs, like the rest.
        registry.Register<CollectionDebugScript>();
        registry.Register<DebugEntryScript>();
        registry.Register<RouletteControlScript>();
        registry.Register<RouletteItemScript>();
        registry.Register<ProgressResultScript>();
        registry.Register<RewardPopScript>();
    }
}
