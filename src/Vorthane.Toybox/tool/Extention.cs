namespace Vorthane.Tool;

/// <summary>
/// Queries for elements whose keys repeat. Both group by key: groups come in the order their keys
/// first appear, elements within a group in input order. Nothing is evaluated until the result is walked.
/// </summary>
public static class Extention
{
    /// <summary>Every element whose key occurs more than once, first occurrences included.</summary>
    public static IEnumerable<T> GetAllRepeated<T, TKey>(this IEnumerable<T> source, Func<T, TKey> keySelector) =>
        source.GroupBy(keySelector).Where(static g => g.Skip(1).Any()).SelectMany(static g => g);

    /// <summary>Every element whose key has occurred before: the first element of each key is left out.</summary>
    public static IEnumerable<T> GetMoreThanOnceRepeated<T, TKey>(this IEnumerable<T> source, Func<T, TKey> keySelector) =>
        source.GroupBy(keySelector).SelectMany(static g => g.Skip(1));
}
