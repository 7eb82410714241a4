namespace Engine.Tests.Assets;

/// <summary>A configuration record of the tests, read by its source-generated contract.</summary>
public sealed record TestConfig(int MaxLv, string Mode);
