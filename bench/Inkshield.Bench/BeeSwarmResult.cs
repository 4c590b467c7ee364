namespace Inkshield.Bench;

/// <summary>
/// Per-step figures of the 200-bee swarm, over the homing steps of every round. The bytes are split
/// into the engine's and game's share and what the physics library allocated inside its own step.
/// </summary>
internal sealed record BeeSwarmResult(double StepMsP50, double StepMsP99, double EngineAllocBytesPerStep, double LibraryAllocBytesPerStep, long Steps, int HomingBees);
