using Orrowin.levels.hud;
using Orrowin.liveops.dragonbook;

namespace Orrowin.shell;

public static partial class GameRoot
{
    /// <summary>The dragon book: the camp button's rule (a total dragon power of 5 in the home camp) and the breeds found in play.</summary>
    static partial void InstallDragonBookHooks()
    {
        InLevel_UIEventHandler.DragonBookButtonVisible = static () => DragonBookPip.ShouldDragonBookButtonBeVisible;
        Orrowin.ui.dialogs.Component_DragonBookHeadIndex.Register();
        // A breed is found when its first dragon or egg comes into play, whether or not the book is open: the book
        // and the head picker both read that record.
        Orrowin.creatures.Monster.OnBorn += static dragon => Orrowin.liveops.DragonBook.DiscoverInPlay(Orrowin.liveops.dragonbook.DragonBook.GetBreedId(dragon));
        Orrowin.objects.DrawnObject.OnObjectSpawn += static obj =>
        {
            if (obj.MatchDefinition is { IsEgg: true } && !obj.IsIcon)
            {
                Orrowin.liveops.DragonBook.DiscoverInPlay(Orrowin.liveops.dragonbook.DragonBook.GetBreedId(obj));
            }
        };
    }
}
