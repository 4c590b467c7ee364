namespace Inkshield.Platform.Ads;

/// <summary>What a rewarded format grants when it has been watched.</summary>
public sealed record Reward(string Type, double Amount);
