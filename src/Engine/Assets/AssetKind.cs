namespace Engine.Assets;

/// <summary>What an archive entry holds; written in the manifest in lower case ("template", "sprite").</summary>
public enum AssetKind
{
    /// <summary>A template (JSON tree of scene objects).</summary>
    Template,

    /// <summary>A PNG image used whole as a texture.</summary>
    Texture,

    /// <summary>A PNG image used as a sprite of its whole texture.</summary>
    Sprite,

    /// <summary>UTF-8 text.</summary>
    Text,

    /// <summary>A JSON document read as text or parsed by the caller.</summary>
    Json,

    /// <summary>Raw bytes.</summary>
    Bytes,

    /// <summary>A WAV or OGG sound.</summary>
    Audio,

    /// <summary>A scene file: a template whose children are the scene's roots.</summary>
    Scene,

    /// <summary>A JSON file read into a registered configuration record.</summary>
    Config,
}
