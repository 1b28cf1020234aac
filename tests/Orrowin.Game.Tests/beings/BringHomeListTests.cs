/*
 * Checks the content and order of DrawnObject.GetCanBringHomeList on an 8 by 8 board with objects,
 * a dragon and a dying object.
 */
using Orrowin.creatures;
using Orrowin.data;
using Orrowin.Game.Tests.objects;
using Orrowin.objects;

namespace Orrowin.Game.Tests.beings;

/// <summary>The objects offered for the bring-home menu.</summary>
public sealed class BringHomeListTests : ObjectTestBase
{
    public BringHomeListTests() => Build(8, 8);

    private static MatchObjectDefinition Homeable(string name, int score)
    {
        MatchObjectDefinition def = Def(name);
        def.CanTakeHome = true;
        def.CreationScore = score;
        return def;
    }

    [Fact]
    public void Dragons_come_first_then_the_highest_creation_score_and_dying_or_unhomeable_objects_are_left_out()
    {
        DrawnObject low = Put(Homeable("Low", 10), 0, 0);
        DrawnObject high = Put(Homeable("High", 90), 1, 0);
        // Has the highest score, 99, so it would stand ahead of High if dying objects were not
        // left out.
        DrawnObject dying = Put(Homeable("Dying", 99), 2, 0);
        Put(Def("Stays"), 3, 0);
        // The dragon's score of 1 is the lowest, so only being a dragon can put it first.
        var dragonDef = new MonsterDefinition { PrefabName = "Wyrm", EnglishName = "Wyrm", CanTakeHome = true, CreationScore = 1 };
        MatchObjectDefinition.Definitions.Add("Wyrm", dragonDef);
        var dragon = (Monster)DrawnObject.Create(dragonDef);
        dragon.SetRootPosition(5f, 5f, 0f);
        dragon.MainInitialization();
        // Set after everything is placed, so the object is still on the board and only its state
        // excludes it.
        dying.SetMatchState(MatchStateID.Dying);

        Assert.Equal(new DrawnObject[] { dragon, high, low }, DrawnObject.GetCanBringHomeList());
    }
}
