using Engine.Scene;

namespace Engine.Tests.Assets;

/// <summary>A behaviour that only hosts routines for the tests.</summary>
internal sealed class RoutineOwner : Behaviour;
