namespace Inkshield.Platform.Ads;

/// <summary>Why a load, a show or the inspector failed; its text form carries the code and the message.</summary>
public sealed class AdError
{
    /// <summary>The load found no ad to serve.</summary>
    public const int NoFill = 3;

    /// <summary>The ad cannot be shown now (not loaded, shown already, destroyed, another one on screen).</summary>
    public const int NotReady = 4;

    public AdError(int code, string message)
    {
        Code = code;
        Message = message;
    }

    public int Code { get; }

    public string Message { get; }

    public override string ToString() => $"Code: {Code}, Message: {Message}";
}
