using Orrowin.foundation.framework;
using Orrowin.levels.hud;
using Orrowin.liveops.dragonbook;

namespace Orrowin.shell;

public static partial class GameRoot
{
    /// <summary>The dragon book: the camp button's rule (a total dragon power of 5 in the home camp) and the breeds found in play.</summary>
    private static void InstallDragonBookHooks(GameContext context)
    {
        InLevel_UIEventHandler.DragonBookButtonVisible = static () => DragonBookPip.ShouldDragonBookButtonBeVisible;
        Orrowin.ui.dialogs.Component_DragonBookHeadIndex.Register();
        // A breed is found when its first dragon or egg comes into play, whether or not the book is open: the book
        // and the head picker both read that record.
        // Once however often the hooks are installed again.
        Orrowin.creatures.Monster.OnBorn -= DiscoverBornDragon;
        Orrowin.creatures.Monster.OnBorn += DiscoverBornDragon;
        Orrowin.objects.DrawnObject.OnObjectSpawn -= DiscoverSpawnedEgg;
        Orrowin.objects.DrawnObject.OnObjectSpawn += DiscoverSpawnedEgg;
    }

    private static void DiscoverBornDragon(Orrowin.creatures.Monster dragon) =>
        Orrowin.liveops.DragonBook.DiscoverInPlay(Orrowin.liveops.dragonbook.DragonBook.GetBreedId(dragon));

    private static void DiscoverSpawnedEgg(Orrowin.objects.DrawnObject obj)
    {
        if (obj.MatchDefinition is { IsEgg: true } && !obj.IsIcon)
        {
            Orrowin.liveops.DragonBook.DiscoverInPlay(Orrowin.liveops.dragonbook.DragonBook.GetBreedId(obj));
        }
    }
}
