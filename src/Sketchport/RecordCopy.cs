/*
 * Copies a tree of records by reflection, so a new field on a record needs no code here. Deep
 * hands the root to CopyValue, which calls itself for array elements and reference fields and
 * returns anything that is neither array nor record as it is. PSDocumentReference and
 * PSLayerReference call it when they are cloned. Visited objects are not remembered, so records
 * must not refer back to their owners: a cycle would recurse without end.
 */
using System.Reflection;
using Sketchport.Data;

namespace Sketchport;

/// <summary>
/// Deep copies of import records: every nested record and array is copied, texts and numbers are kept, so a cloned
/// scene object owns records equal to, and independent of, its source's.
/// </summary>
public static class RecordCopy
{
    public static T? Deep<T>(T? record)
        where T : class => (T?)CopyValue(record);

    private static object? CopyValue(object? value)
    {
        switch (value)
        {
            case null:
                return null;
            case Array array:
                // Array.Clone keeps the element type and length but shares the elements; the loop
                // then replaces each with its own copy.
                var copy = (Array)array.Clone();
                for (int i = 0; i < copy.Length; i++)
                {
                    copy.SetValue(CopyValue(copy.GetValue(i)), i);
                }
                return copy;
        }
        var type = value.GetType();
        if (!IsRecord(type))
        {
            return value;
        }
        var clone = MemberwiseCloneOf(value);
        // GetFields on a derived type leaves out the private fields of its bases, so each level is
        // asked for the fields it declares itself.
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Numbers, flags and strings are already right after the shallow clone; only other
                // references would still be shared.
                if (!field.FieldType.IsValueType && field.FieldType != typeof(string))
                {
                    field.SetValue(clone, CopyValue(field.GetValue(clone)));
                }
            }
        }
        return clone;
    }

    /// <summary>
    /// The two gradient types do not derive from PSData and must be named, or clones would share
    /// their colour stops.
    /// </summary>
    private static bool IsRecord(Type type) => typeof(PSData).IsAssignableFrom(type) || type == typeof(PSGradient) || type == typeof(PSGrandientColor);

    private static readonly MethodInfo memberwiseClone = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    /// <summary>
    /// MemberwiseClone is protected, hence the reflection; it runs no constructor and also carries
    /// private state such as PSLayer's init.
    /// </summary>
    private static object MemberwiseCloneOf(object value) => memberwiseClone.Invoke(value, null)!;
}
