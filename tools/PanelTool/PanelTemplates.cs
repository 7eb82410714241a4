namespace PanelTool;

/// <summary>Every template the tool writes, one builder a panel.</summary>
public static class PanelTemplates
{
    /// <summary>The folder of the game's panels (packed into the archive <c>ui/game</c>).</summary>
    public const string GameFolder = "bundles/ui/game";

    /// <summary>The folder of the level panel (packed into the archive <c>ui/level</c>).</summary>
    public const string LevelFolder = "bundles/ui/level";

    public static IReadOnlyList<IPanelBuilder> All { get; } =
    [
        new LevelPanelBuilder(),
        .. LevelPanelBuilder.BoardSizes.Select(n => new LevelBoardBuilder(n)),
        new EnterPanelBuilder(),
        new MainPanelBuilder(),
        new SuccessPanelBuilder(),
        new FailedPanelBuilder(),
        new AdLoadingPanelBuilder(),
        new GuidePanelBuilder(),
        new SettingsPanelBuilder(),
    ];

    /// <summary>The template file of <paramref name="builder"/> under the assets folder <paramref name="assets"/>.</summary>
    public static string PathOf(string assets, IPanelBuilder builder) =>
        Path.Combine([assets, .. builder.Folder.Split('/'), builder.Name + ".json"]);
}
