/*
 * Tries each costume as the player's and lets SkinContrast.Pick choose three companions in turn,
 * each time given all skins worn so far.
 */
using Wobbleton.Game.Character;

namespace Wobbleton.Game.Tests.Character;

/// <summary>Other characters wear skins that tell them apart from the player's.</summary>
public class SkinContrastTests
{
    [Fact]
    public void Every_other_skin_picked_stands_apart_from_the_players()
    {
        for (int lead = 1; lead <= ActorUtils.Costumings.Count; lead++)
        {
            var worn = new List<int> { lead };
            for (int i = 0; i < 3; i++) worn.Add(SkinContrast.Pick(worn, offset: 7 * i));
            // Starts at 1 because index 0 is the player's own skin.
            for (int i = 1; i < worn.Count; i++)
                Assert.True(SkinContrast.Distance(worn[i], lead) >= SkinContrast.ClearDistance, $"skin {worn[i]} beside the player's {lead}");
            // The first two companions need only half the clear distance from each other.
            Assert.True(SkinContrast.Distance(worn[1], worn[2]) >= SkinContrast.ClearDistance / 2f, $"skins {worn[1]} and {worn[2]}");
        }
    }
}
