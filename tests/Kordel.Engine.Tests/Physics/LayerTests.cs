/*
 * Checks the table that maps layer numbers to names, for built-in layers and for those a game
 * adds.
 */
using Xunit;

namespace Kordel.Engine.Tests.PhysicsTests;

public class LayerTests
{
    [Fact]
    public void Layers_are_named_in_one_table_with_built_in_and_game_names()
    {
        try
        {
            Assert.Equal(0, LayerMask.NameToLayer("Default"));
            Assert.Equal(5, LayerMask.NameToLayer("UI"));
            Assert.Equal(-1, LayerMask.NameToLayer("Cars"));

            Physics.SetLayerName(9, "Cars");
            Physics.SetLayerName(14, "Trees");
            Assert.Equal(9, LayerMask.NameToLayer("Cars"));
            Assert.Equal("Trees", LayerMask.LayerToName(14));
            Assert.Equal("", LayerMask.LayerToName(13));
            // An unknown name adds no bit, so the mask is 512 + 16384 + 1 = 16897.
            Assert.Equal((1 << 9) | (1 << 14) | 1, LayerMask.GetMask("Cars", "Trees", "Default", "Nowhere"));
            LayerMask mask = LayerMask.GetMask("UI");
            Assert.True(mask.Contains(5));
            Assert.False(mask.Contains(0));
            Assert.Throws<ArgumentOutOfRangeException>(() => Physics.SetLayerName(32, "Over"));
        }
        finally
        {
            // The names are static and would leak into other tests, so they are reset even when an
            // assertion fails.
            LayerMask.ResetLayerNames();
        }
    }
}
