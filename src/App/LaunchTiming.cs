using System.Globalization;
using System.Numerics;
using Engine.Drawing;
using Engine.Frame;
using Engine.Hosting;
using Engine.Scene;
using Engine.UI;
using MainGame.Board;
using MainGame.Defines;
using VarnokFramework.UI;

namespace App;

/// <summary>
/// Times a launch for the launch benchmark: prints the wall-clock time (seconds since the Unix
/// epoch) at which the first frame, or the first frame in which the game's first panel takes a tap
/// (the board of a fresh install, the entry panel of a returning player), has been presented, then
/// ends the run. The quit that follows is not part of the launch.
/// </summary>
internal sealed class LaunchTiming : IFrameStep
{
    private readonly Host m_host;
    private bool m_reached;
    private string m_panel = "";
    private bool m_printed;

    private LaunchTiming(Host host, bool untilInteractive)
    {
        m_host = host;
        UntilInteractive = untilInteractive;
        host.Presented += OnPresented;
        if (untilInteractive)
        {
            host.World.AddFrameStep(FramePhase.EndOfFrame, this);
        }
        else
        {
            m_reached = true;
        }
    }

    private bool UntilInteractive { get; }

    /// <summary>Watches the host's frames as the options ask; null when no timing was asked for.</summary>
    public static LaunchTiming? For(CommandLine options, Host host)
    {
        if (options.ExitWhenInteractive)
        {
            return new LaunchTiming(host, untilInteractive: true);
        }

        return options.ExitAfterFirstFrame ? new LaunchTiming(host, untilInteractive: false) : null;
    }

    /// <summary>
    /// Whether a tap now would be taken by the board: the level panel is open with its board
    /// bound, and a cell, or a button of the tutorial drawn over the board, is on top where it is
    /// drawn, so a tap at its middle reaches it.
    /// </summary>
    public static bool BoardTakesTaps(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (UIMgr.S is not { } panels || panels.FindPanel(UIID.LevelPanel) is not LevelPanel { CurrentMap: { LevelTiles.Count: > 0 } map } || !world.Ui.Pointer.Enabled)
        {
            return false;
        }

        foreach (LevelTile tile in map.LevelTiles)
        {
            if (TakesTapAtItsMiddle(world, tile.SceneObject))
            {
                return true;
            }
        }

        return panels.FindPanel(UIID.GuidePanel) is { } guide && AnyButtonTakesTaps(world, guide);
    }

    // What is on top at the middle of the target is the target or lies under it.
    private static bool TakesTapAtItsMiddle(World world, SceneObject target)
    {
        if (!target.ActiveInHierarchy)
        {
            return false;
        }

        RectF rect = RectTransform.Of(target).ScreenRect(world.ScreenHeight);
        Graphic? hit = world.Ui.Raycast(new Vector2(rect.X + (rect.Width / 2f), rect.Y + (rect.Height / 2f)), out _);
        for (SceneObject? o = hit?.SceneObject; o is not null; o = o.Parent)
        {
            if (o == target)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Whether a tap now would be taken by a button of the entry panel.</summary>
    public static bool EntryTakesTaps(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (UIMgr.S?.FindPanel(UIID.EnterPanel) is not { } entry || !world.Ui.Pointer.Enabled)
        {
            return false;
        }

        return AnyButtonTakesTaps(world, entry);
    }

    private static bool AnyButtonTakesTaps(World world, AbstractPanel panel)
    {
        var buttons = new List<Button>();
        panel.SceneObject.GetComponentsInChildren(buttons);
        return buttons.Exists(b => b.IsActiveAndEnabled && TakesTapAtItsMiddle(world, b.SceneObject));
    }

    public void Run(World world)
    {
        if (m_reached)
        {
            return;
        }

        m_panel = BoardTakesTaps(world) ? "board" : EntryTakesTaps(world) ? "entry" : "";
        if (m_panel.Length > 0)
        {
            m_reached = true;
            world.RequestQuit();
        }
    }

    private void OnPresented()
    {
        if (!m_reached || m_printed)
        {
            return;
        }

        m_printed = true;
        double now = (DateTime.UtcNow - DateTime.UnixEpoch).TotalSeconds;
        if (UntilInteractive)
        {
            long allocated = GC.GetTotalAllocatedBytes(precise: true);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"interactive {m_panel} drawn at {now:F6}, {allocated} bytes allocated, frame {m_host.World.Clock.FrameCount}"));
        }
        else
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"first frame drawn at {now:F6}"));
        }
    }
}
