/*
 * Compares two objects of the same type by their public instance fields, found through reflection,
 * so a new field is covered without a change here. It calls itself for list items and extends the
 * path, so a failure names its place, such as record.CarsList[2].Speed.
 */
using System.Collections;
using System.Reflection;
using Xunit;

namespace Kordel.Game.Tests.PlayerData;

/// <summary>Field-by-field comparison of record objects, lists included, independent of the codec.</summary>
internal static class RecordAssert
{
    public static void Equal(object expected, object actual, string path = "record")
    {
        Assert.Equal(expected.GetType(), actual.GetType());
        foreach (var field in expected.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            object? e = field.GetValue(expected);
            object? a = field.GetValue(actual);
            string at = $"{path}.{field.Name}";
            // Only lists are entered; other values go to Equals, so floats must match exactly, and
            // a null list matches only another null.
            if (e is IList el && a is IList al)
            {
                Assert.True(el.Count == al.Count, $"{at}: {el.Count} items expected, {al.Count} found");
                for (int i = 0; i < el.Count; i++)
                    Equal(el[i]!, al[i]!, $"{at}[{i}]");
            }
            else
            {
                Assert.True(Equals(e, a), $"{at}: expected {e}, found {a}");
            }
        }
    }
}
