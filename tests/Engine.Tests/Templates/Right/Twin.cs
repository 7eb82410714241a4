using Engine.Scene;

namespace Engine.Tests.Templates.Right;

/// <summary>Shares its short name with <see cref="Left.Twin"/>, so only full names find either.</summary>
internal sealed class Twin : Component
{
}
