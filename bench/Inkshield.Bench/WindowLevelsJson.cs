using System.Text.Json.Serialization;

namespace Inkshield.Bench;

/// <summary>The child's figures travel to the parent as JSON.</summary>
[JsonSerializable(typeof(WindowLevelsResult))]
internal sealed partial class WindowLevelsJson : JsonSerializerContext;
