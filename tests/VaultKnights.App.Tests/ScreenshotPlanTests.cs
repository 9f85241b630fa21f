/*
 * Checks which frames of a screenshot run are saved and that their file names sort in frame order.
 */
namespace VaultKnights.App.Tests;

public class ScreenshotPlanTests
{
    /// <summary>
    /// Quarter points round down: 90 gives 22, 45 and 67. In short runs, zero and repeats drop out.
    /// </summary>
    [Theory]
    [InlineData(90, new[] { 1, 22, 45, 67, 90 })]
    [InlineData(4, new[] { 1, 2, 3, 4 })]
    [InlineData(2, new[] { 1, 2 })]
    [InlineData(1, new[] { 1 })]
    public void Saves_the_first_frame_the_quarter_points_and_the_last(int frames, int[] expected) =>
        Assert.Equal(expected, ScreenshotPlan.FramesToSave(frames));

    [Fact]
    public void File_names_sort_in_frame_order() =>
        Assert.True(string.CompareOrdinal(ScreenshotPlan.FileName(9), ScreenshotPlan.FileName(10)) < 0);
}
