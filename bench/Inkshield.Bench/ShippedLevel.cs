using Inkshield.Engine.Backends.Headless;

namespace Inkshield.Bench;

/// <summary>One level of the shipped level list with the stroke that solves it.</summary>
internal sealed record ShippedLevel(int Index, string Name, Stroke Solution);
