using System.Numerics;
using App.Board;
using Engine.Scene;
using Engine.UI;
using MainGame;
using MainGame.Board;
using MainGame.Defines;
using MainGame.Level;
using Nonogram.Testing;
using VarnokFramework.Res;
using VarnokFramework.UI;

namespace App.Tests;

/// <summary>
/// The board scene on a level, laid out headless in the 540 x 960 screen the program's board scene
/// opens, so that a window test knows where the level panel's widgets stand before it clicks them.
/// </summary>
internal static class HeadlessBoard
{
    /// <summary>What <paramref name="read"/> takes from the level panel, given each object's centre on the screen in pixels.</summary>
    public static T Read<T>(int level, Func<LevelPanel, Func<SceneObject, Vector2>, T> read)
    {
        using var t = new TestHost(assetsDir: Path.Combine(AppContext.BaseDirectory, "assets"));
        FileMgr.ResetInstance();
        UIDataTable.Clear();
        SaveDataMgr.ResetInstance();
        LevelMgr.ResetInstance();
        BoardScene.Build(t.World, level);
        t.Host.StepFrames(2);
        var panel = (LevelPanel)UIMgr.S!.FindPanel(UIID.LevelPanel)!;
        return read(panel, o => RectTransform.Of(o).ScreenRect(t.World.ScreenHeight).Center);
    }
}
