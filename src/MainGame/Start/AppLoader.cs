using Engine.Scene;
using Engine.Templates;

namespace MainGame.Start;

/// <summary>The first scene's one component: it hands the program to the application manager.</summary>
[ComponentName("MainGame.AppLoader")]
public sealed class AppLoader : Behaviour
{
    protected override void Start() => ApplicationMgr.S?.Init();
}
