namespace Inkshield.Engine.Json;

/// <summary>How <see cref="JsonValueWriter"/> writes a value.</summary>
/// <param name="Digits">Decimal places that fractional numbers are rounded to; null writes them as they are.</param>
/// <param name="Nested">
/// Whether maps and lists are written as objects and arrays, and any other value as its text; when
/// false such a value is refused, for outputs whose readers expect flat values only.
/// </param>
public readonly record struct JsonValueStyle(int? Digits, bool Nested);
