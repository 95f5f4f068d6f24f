// Array, list and queue helpers for engine-side code: null-or-empty tests, last items,
// compact texts and a small JSON writer for lists of records.
using System.Collections;
using System.Reflection;
using System.Text;

namespace Client.Core.Utilities;

public class UtilArray
{
    public static bool IsNullOrEmpty(Array? pArr) => pArr == null || pArr.Length == 0;

    public static bool IsNullOrEmpty(ICollection? pArr) => pArr == null || pArr.Count == 0;

    /// <summary>The last item, or the type's empty value when missing or empty.</summary>
    public static T? Last<T>(T[]? pArr) => pArr == null || pArr.Length == 0 ? default : pArr[^1];

    /// <summary>The most recently added item of the queue, or the type's empty value.</summary>
    public static T? Last<T>(Queue<T>? p_Arr)
    {
        if (p_Arr == null || p_Arr.Count == 0) return default;
        T? last = default;
        foreach (var item in p_Arr) last = item;
        return last;
    }

    public static string ToStringEx<T>(T[]? p_Arr) => Join(p_Arr);

    public static string ToStringEx<T>(List<T>? p_Arr) => Join(p_Arr);

    public static string ToStringEx<T>(Queue<T>? p_Arr) => Join(p_Arr);

    // "{a,b,c,}": every item followed by ","; "{}" when missing or empty.
    static string Join<T>(IEnumerable<T>? items)
    {
        if (items == null) return "{}";
        var sb = new StringBuilder("{");
        foreach (var item in items) sb.Append(item?.ToString()).Append(',');
        return sb.Append('}').ToString();
    }

    /// <summary>The list as {"name":[{"Prop":value,...},...]} over the item type's public properties.
    /// Raises for a null property value, and for an empty list without a name.</summary>
    public static string ListToJson<T>(List<T> list, string? jsonName)
    {
        if (string.IsNullOrEmpty(jsonName)) jsonName = list[0]!.GetType().Name;
        var props = typeof(T).GetProperties(BindingFlags.Public | BindingFlags.Instance);
        var sb = new StringBuilder("{\"").Append(jsonName).Append("\":[");
        for (int i = 0; i < list.Count; i++)
        {
            if (i > 0) sb.Append(',');
            sb.Append('{');
            for (int p = 0; p < props.Length; p++)
            {
                if (p > 0) sb.Append(',');
                object value = props[p].GetValue(list[i])
                    ?? throw new NullReferenceException("ListToJson: property " + props[p].Name + " is null");
                sb.Append('"').Append(props[p].Name).Append("\":")
                  .Append(StringFormat(value.ToString()!, value.GetType()));
            }
            sb.Append('}');
        }
        return sb.Append("]}").ToString();
    }

    public static string ListToJson<T>(List<T> list) => ListToJson(list, list[0]!.GetType().Name);

    /// <summary>A value's text as JSON: texts escaped and quoted, dates quoted, booleans lower-cased.</summary>
    public static string StringFormat(string str, Type type)
    {
        if (type == typeof(string)) return "\"" + String2Json(str) + "\"";
        if (type == typeof(DateTime)) return "\"" + str + "\"";
        if (type == typeof(bool)) return str.ToLowerInvariant();
        return str;
    }

    public static string String2Json(string s)
    {
        var sb = new StringBuilder(s.Length + 8);
        foreach (char c in s)
        {
            switch (c)
            {
                case '\b': sb.Append("\\b"); break;
                case '\t': sb.Append("\\t"); break;
                case '\n': sb.Append("\\n"); break;
                case '\f': sb.Append("\\f"); break;
                case '\r': sb.Append("\\r"); break;
                case '"': sb.Append("\\\""); break;
                case '/': sb.Append("\\/"); break;
                default: sb.Append(c); break;
            }
        }
        return sb.ToString();
    }

    /// <summary>Debug dump of an object's public properties: {Name:value,...}.</summary>
    public static string ToJson(object? obj)
    {
        if (obj == null) return "{}";
        var sb = new StringBuilder("{");
        var props = obj.GetType().GetProperties(BindingFlags.Public | BindingFlags.Instance);
        for (int i = 0; i < props.Length; i++)
        {
            if (props[i].GetIndexParameters().Length > 0) continue;
            if (sb.Length > 1) sb.Append(',');
            sb.Append(props[i].Name).Append(':').Append(props[i].GetValue(obj));
        }
        return sb.Append('}').ToString();
    }

    /// <summary>Debug dump of a sequence, each item by <see cref="ToJson(object?)"/>: [{...},{...}].</summary>
    public static string ToJson(IEnumerable? items)
    {
        if (items == null) return "[]";
        var sb = new StringBuilder("[");
        foreach (var item in items)
        {
            if (sb.Length > 1) sb.Append(',');
            sb.Append(ToJson((object?)item));
        }
        return sb.Append(']').ToString();
    }

    /// <summary>Debug dump of a sequence's item texts: [a,b,c].</summary>
    public static string ToArrayString(IEnumerable? items)
    {
        if (items == null) return "[]";
        var sb = new StringBuilder("[");
        foreach (var item in items)
        {
            if (sb.Length > 1) sb.Append(',');
            sb.Append(item);
        }
        return sb.Append(']').ToString();
    }
}
