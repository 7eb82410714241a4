namespace VarnokFramework.Core.Timers;

/// <summary>A callback taking one value.</summary>
public delegate void Run<in T>(T value);
