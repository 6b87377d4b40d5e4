/*
 * Builds a type's readable name by recursing through its declaring types and generic arguments,
 * appending to one StringBuilder.
 */
using System.Text;

namespace ChainFall.Engine.Container;

/// <summary>Type names as a reader writes them: nested types with a dot, generic arguments in angle brackets.</summary>
internal static class TypeNames
{
    public static string Of(Type t)
    {
        var sb = new StringBuilder();
        Append(sb, t);
        return sb.ToString();
    }

    private static void Append(StringBuilder sb, Type t)
    {
        // A generic parameter also reports a declaring type; following it would recurse endlessly
        // between the parameter and its owner.
        if (t.IsNested && !t.IsGenericParameter && t.DeclaringType is { } outer)
        {
            Append(sb, outer);
            sb.Append('.');
        }
        string name = t.Name;
        int tick = name.IndexOf('`');
        sb.Append(tick >= 0 ? name[..tick] : name);
        if (!t.IsGenericType) return;
        var args = t.GetGenericArguments();
        // Reflection lists the outer type's arguments first: for Outer<A>.Inner<B> skip is 1, so
        // only B is written here.
        int skip = t.IsNested && t.DeclaringType is { } d ? d.GetGenericArguments().Length : 0;
        if (args.Length <= skip) return;
        sb.Append('<');
        for (int i = skip; i < args.Length; i++)
        {
            if (i > skip) sb.Append(", ");
            Append(sb, args[i]);
        }
        sb.Append('>');
    }
}
