using Brassmoor.Tests.Window;

namespace Brassmoor.Tests.Progression;

/// <summary>The story's first chapter played by the real program, headless, by clicks alone, on a prepared player.</summary>
public sealed class StoryProgramTests
{
    [Fact]
    public void ChapterOneIsTalkedThroughFoughtAndWonAndTheStoryMovesOn()
    {
        using var dir = DesktopProgram.NewFolder();
        var player = StoryPlayer.Prepare(dir["data"]);
        var script = Path.Combine(AppContext.BaseDirectory, "drive", "story", "chapter-one.drive");
        var run = DesktopProgram.RunWithoutDisplay(["--headless", "--seed", "3", "--data-dir", player.DataDir, "--drive", script]);
        Assert.True(run.ExitCode == 0, run.ToString());
        var progress = player.Stored("PlayerData");
        Assert.Equal("1", progress.Get(Manager_Fight.m_storyChapterSaveKey()));
        Assert.Equal("", player.Stored("MiscData").Get("DialogueActive") ?? "");
    }
}
