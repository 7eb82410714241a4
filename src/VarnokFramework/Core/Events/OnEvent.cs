namespace VarnokFramework.Core.Events;

/// <summary>A listener of the event bus: the integer key and the arguments of the send.</summary>
public delegate void OnEvent(int key, object[] param);
