using Engine.Scene;

namespace Engine.Tests.Templates.Left;

/// <summary>Shares its short name with <see cref="Right.Twin"/>, so only full names find either.</summary>
internal sealed class Twin : Component
{
}
