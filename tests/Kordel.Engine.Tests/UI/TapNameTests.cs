/*
 * Checks that buttons sharing one handler get distinct tap names built from handler and argument,
 * and that scripts can tap them by those names.
 */
using System.Numerics;
using Kordel.Engine.Hosting;
using Xunit;

namespace Kordel.Engine.Tests.Widgets;

public class TapNameTests
{
    /// <summary>
    /// The argument follows an underscore; spaces turn into dashes, which keeps the name a single
    /// word.
    /// </summary>
    [Theory]
    [InlineData("OnSelectMode", 2, "OnSelectMode_2")]
    [InlineData("OnClickLevel", -1, "OnClickLevel_-1")]
    [InlineData("OnSelectCar", "Big Jeep", "OnSelectCar_Big-Jeep")]
    [InlineData("OnSpeed", 1.5, "OnSpeed_1.5")]
    public void A_shared_handler_name_carries_its_argument(string handler, object argument, string expected)
        => Assert.Equal(expected, TapName.Of(handler, argument));

    [Fact]
    public void Buttons_sharing_a_handler_are_tapped_apart_by_script()
    {
        using var bed = new UITestBed();
        var picked = new List<int>();
        for (int mode = 0; mode < 3; mode++)
        {
            var b = UIBuilder.CreateButton("OnSelectMode", mode, bed.Root, $"Mode {mode}", new Vector2(200, 80), picked.Add);
            // Offsets of -120, 0 and 120 keep the 80-high buttons from overlapping.
            b.GetComponent<UIRect>()!.anchoredPosition = new Vector2(0, mode * 120 - 120);
        }
        bed.Frame();
        Assert.Equal(ScriptResult.Success, ScriptRunner.Run(bed.Host, "tap OnSelectMode_2\ntap OnSelectMode_0\ntap OnSelectMode_2"));
        Assert.Equal([2, 0, 2], picked);
        // A name that matches no button ends the script with exit code 2.
        Assert.Equal(2, ScriptRunner.Run(bed.Host, "tap OnSelectMode_3").ExitCode);
    }
}
