/*
 * Tests the services a game gets from its platform: key and touch input stepped through a
 * HeadlessHost, file access confined to a DataFolder, and the seeded GameRandom. The input tests
 * queue a change on the host and then step, since the game sees it in the next frame. The folder
 * tests work on real temporary directories.
 */
using System.Numerics;
using Corvane.Engine;
using Corvane.Engine.Hosting;

namespace Corvane.Engine.Tests.Core;

public class PlatformTests
{
    [Fact]
    public void Keys_report_held_and_the_frame_they_went_down_or_up()
    {
        using var host = new HeadlessHost();
        var input = host.Runtime.Input;
        host.HoldKey(Key.Alpha1);
        host.Step();
        Assert.True(input.GetKey(Key.Alpha1) && input.GetKeyDown(Key.Alpha1));
        // The key is not released, so it stays held, but the "went down" report belongs to the
        // previous frame alone.
        host.Step();
        Assert.True(input.GetKey(Key.Alpha1));
        Assert.False(input.GetKeyDown(Key.Alpha1));
        host.HoldKey(Key.Alpha1, false);
        host.Step();
        Assert.True(input.GetKeyUp(Key.Alpha1));
        Assert.False(input.GetKey(Key.Alpha1));
    }

    [Fact]
    public void Touches_last_one_frame_with_their_phase_and_position()
    {
        using var host = new HeadlessHost();
        var input = host.Runtime.Input;
        host.Touch(TouchPhase.Began, new Vector2(100, 50));
        host.Step();
        Assert.Equal(1, input.TouchCount);
        Assert.Equal(new Touch(0, TouchPhase.Began, new Vector2(100, 50), Vector2.Zero), input.GetTouch(0));
        // No new touch was queued, so this frame has none, even though no Ended phase was sent.
        host.Step();
        Assert.Equal(0, input.TouchCount);
    }

    [Theory]
    [InlineData("corvane_relase", true)]
    [InlineData("analytics/events.jsonl", true)]
    [InlineData("../escape", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("a/../../b", false)]
    public void Data_folder_refuses_names_that_leave_it(string name, bool allowed)
    {
        var folder = new DataFolder(Path.Combine(Path.GetTempPath(), "corvane-df-" + Guid.NewGuid().ToString("N")));
        try
        {
            if (allowed)
            {
                // The braces close the writer before the file is looked up and opened again.
                using (var s = folder.Create(name)) s.WriteByte(7);
                Assert.True(folder.Exists(name));
                using var r = folder.OpenRead(name);
                Assert.Equal(7, r.ReadByte());
            }
            else
            {
                // Refusal comes as an exception and not as false. For example, "a/../../b" goes
                // down one folder and up two, ending beside the data folder.
                Assert.Throws<ArgumentException>(() => folder.Exists(name));
            }
        }
        finally
        {
            // A refused name may leave no folder behind, and deleting a missing directory would
            // throw and hide the test's own result.
            if (Directory.Exists(folder.Path)) Directory.Delete(folder.Path, true);
        }
    }

    [Theory]
    [InlineData("data/save", true)]
    [InlineData("data", true)]
    [InlineData("data/sub/new.rec", true)]
    [InlineData("link-to-save", true)]
    [InlineData("linked-folder/save", true)]
    [InlineData("data-other/save", false)]
    [InlineData("elsewhere.rec", false)]
    [InlineData("data/../elsewhere.rec", false)]
    public void Data_folder_knows_what_lies_inside_it_links_followed(string path, bool inside)
    {
        using var temp = new TempFolder();
        var data = new DataFolder(temp.File("data"));
        Directory.CreateDirectory(data.Path);
        File.WriteAllText(temp.File("data/save"), "x");
        // Both links sit outside the data folder and lead into it, so comparing path text alone
        // would give the wrong answer. "data-other/save" is the opposite trap: it begins with the
        // same letters but lies outside.
        File.CreateSymbolicLink(temp.File("link-to-save"), temp.File("data/save"));
        Directory.CreateSymbolicLink(temp.File("linked-folder"), data.Path);
        Assert.Equal(inside, data.Contains(temp.File(path)));
    }

    [Fact]
    public void Random_source_repeats_for_the_same_seed()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        for (int i = 0; i < 50; i++) Assert.Equal(a.Range(0, 1000), b.Range(0, 1000));
        // An empty range, with both ends 3, gives that value and does not throw.
        Assert.Equal(3, new GameRandom(1).Range(3, 3));
    }
}
