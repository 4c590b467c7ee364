namespace Inkshield.Platform.Ads;

/// <summary>What an impression earned, reported by the paid event: micros of the currency.</summary>
public sealed record AdValue(long ValueMicros, string CurrencyCode);
