/*
 * Checks that the table's restart and leave buttons change nothing until the question is answered
 * with yes, by clicking through a seeded table and watching the scene manager.
 */
using VeiledTrump.Game.Scenes;
using VeiledTrump.Testing;

namespace VeiledTrump.Game.Tests;

public sealed class TableButtonTests
{
    [Theory]
    [InlineData("RestartButton", "SinglePlayScene")]
    [InlineData("ExitButton", "HomeScene")]
    public void The_tables_restart_and_leave_buttons_ask_first_and_act_only_on_yes(string button, string sceneAfterYes)
    {
        using var t = HeadlessApp.Table(seed: 5);
        t.RunFor(3);
        int loads = t.App.Scenes.LoadCount;
        var dialog = t.Find("ConfirmPanel");

        t.Click(button);
        Assert.True(dialog.activeSelf);
        t.Click("ConfirmPanel.No");
        t.Step();
        Assert.False(dialog.activeSelf);
        Assert.Equal(loads, t.App.Scenes.LoadCount);
        Assert.Equal(SinglePlayScene.Name, t.App.Scenes.activeSceneName);

        t.Click(button);
        t.Click("ConfirmPanel.Yes");
        t.Step();
        // Restarting loads a scene of the same name, so the load count is what tells a restart
        // from staying.
        Assert.Equal(loads + 1, t.App.Scenes.LoadCount);
        Assert.Equal(sceneAfterYes, t.App.Scenes.activeSceneName);
    }
}
