namespace Vorthane.UI;

/// <summary>The tags and names the game's UI is found by, the same in every scene.</summary>
public static class UiNames
{
    /// <summary>The tag of each scene's canvas: panels, tips, floating widgets and the in-game bar go under it.</summary>
    public const string MainCanvasTag = "MainCanvas";

    /// <summary>The tag of the object that panels opened by name are centred in.</summary>
    public const string MiddleTag = "Middle";

    /// <summary>The name of each scene's canvas object.</summary>
    public const string CanvasName = "Canvas";

    /// <summary>The resource folder of the panel templates.</summary>
    public const string PanelFolder = "UI/";
}
