namespace Pallakit.Core.Extensions;

public static class EnumExtension
{
    /// <summary>The number of names <typeparamref name="T"/> declares.</summary>
    public static int EntriesCount<T>()
        where T : struct, Enum => Enum.GetNames<T>().Length;

    /// <summary>A uniform pick over the declared values.</summary>
    public static T RandomFrom<T>()
        where T : struct, Enum => Enum.GetValues<T>().ToList().GetRandomElement();

    /// <summary>A uniform pick over the declared values other than <paramref name="excludeValue"/>.</summary>
    public static T RandomFromWithExclude<T>(T excludeValue)
        where T : struct, Enum =>
        Enum.GetValues<T>().Where(v => !EqualityComparer<T>.Default.Equals(v, excludeValue)).ToList().GetRandomElement();
}
