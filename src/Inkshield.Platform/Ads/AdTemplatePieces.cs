using Inkshield.Engine.Core;

namespace Inkshield.Platform.Ads;

/// <summary>Finds the named pieces of an ad template's instance that the network fills.</summary>
internal static class AdTemplatePieces
{
    /// <summary>The <typeparamref name="T"/> on the child of <paramref name="under"/> named <paramref name="name"/>, at any depth.</summary>
    /// <exception cref="InvalidOperationException">The template lacks it.</exception>
    public static T Piece<T>(GameObject under, string name)
        where T : Component =>
        under.FindChild(name)?.GetComponent<T>()
        ?? throw new InvalidOperationException($"The ad template {under.Name} has no {name} with a {typeof(T).Name}.");
}
