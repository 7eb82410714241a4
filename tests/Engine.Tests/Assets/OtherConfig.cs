using Engine.Audio;

namespace Engine.Tests.Assets;

/// <summary>A second configuration record, made by a factory that loads the clips it names.</summary>
public sealed class OtherConfig
{
    public List<AudioClip> Clips { get; } = [];
}
