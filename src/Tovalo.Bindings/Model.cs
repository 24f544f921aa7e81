/*
 * Defines the plain data that passes from reading a package to emitting code and reporting errors.
 * The records compare by value, and EquatableArray extends that to their lists, since
 * ImmutableArray itself compares only the underlying array reference. Problems travel as
 * DiagnosticInfo and become Roslyn diagnostics only when ToDiagnostic is called. A new field here
 * must be value-equal too, or results that are equal in content will compare as different.
 */
using System;
using System.Collections;
using System.Collections.Generic;
using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Text;

namespace System.Runtime.CompilerServices
{
    // netstandard2.0 lacks it; records and init accessors need it.
    internal static class IsExternalInit
    {
    }
}

namespace Tovalo.Bindings
{
    /// <summary>Value-equal array, so pipeline steps can be cached between runs.</summary>
    internal readonly struct EquatableArray<T> : IEquatable<EquatableArray<T>>, IEnumerable<T>
        where T : IEquatable<T>
    {
        private readonly ImmutableArray<T> _items;

        public EquatableArray(ImmutableArray<T> items) => _items = items;

        /// <summary>
        /// A default struct holds a default ImmutableArray, which throws on most uses. Reading
        /// through here makes it behave as empty, so the other members go through Items and not
        /// _items.
        /// </summary>
        public ImmutableArray<T> Items => _items.IsDefault ? ImmutableArray<T>.Empty : _items;

        public int Count => Items.Length;

        public T this[int index] => Items[index];

        public bool Equals(EquatableArray<T> other)
        {
            ImmutableArray<T> a = Items, b = other.Items;
            if (a.Length != b.Length)
            {
                return false;
            }
            for (int i = 0; i < a.Length; i++)
            {
                if (!a[i].Equals(b[i]))
                {
                    return false;
                }
            }
            return true;
        }

        public override bool Equals(object? obj) => obj is EquatableArray<T> other && Equals(other);

        /// <summary>
        /// Follows Equals: it depends on order, and default and empty both give 17.
        /// </summary>
        public override int GetHashCode()
        {
            int hash = 17;
            foreach (T item in Items)
            {
                // Overflow is expected and wraps, even in a checked build.
                hash = unchecked(hash * 31 + item.GetHashCode());
            }
            return hash;
        }

        public IEnumerator<T> GetEnumerator() => ((IEnumerable<T>)Items).GetEnumerator();

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }

    internal static class EquatableArray
    {
        public static EquatableArray<T> ToEquatable<T>(this IEnumerable<T> items)
            where T : IEquatable<T> => new EquatableArray<T>(ImmutableArray.CreateRange(items));
    }

    /// <summary>A place in a package file; kept as plain values because <see cref="Location"/> does not cache well.</summary>
    internal sealed record FileSpan(string Path, TextSpan Span, LinePositionSpan Lines)
    {
        public Location ToLocation() => Location.Create(Path, Span, Lines);
    }

    /// <summary>
    /// Arguments must include the file path first, as the message formats expect.
    /// </summary>
    internal sealed record DiagnosticInfo(string DescriptorId, FileSpan Where, EquatableArray<string> Arguments)
    {
        public Diagnostic ToDiagnostic()
        {
            // Copied into an object array because the format takes one object per placeholder; the
            // struct itself would count as a single argument.
            var arguments = new object[Arguments.Count];
            for (int i = 0; i < arguments.Length; i++)
            {
                arguments[i] = Arguments[i];
            }
            return Diagnostic.Create(Diagnostics.ById(DescriptorId), Where.ToLocation(), arguments);
        }
    }

    /// <summary>
    /// FieldName is already escaped for C#, and TypeName is ready to be written as a type.
    /// </summary>
    internal sealed record MemberModel(string FieldName, string TypeName);

    /// <summary>
    /// ClassName is the escaped identifier, while ComponentName stays as written in the package.
    /// </summary>
    internal sealed record ClassModel(
        string ClassName,
        string ComponentName,
        string Url,
        string BaseType,
        EquatableArray<MemberModel> Controllers,
        EquatableArray<MemberModel> Children,
        EquatableArray<MemberModel> Transitions);

    /// <summary>A package's bindings; <see cref="Binder"/> is the empty binder ("Namespace.Class") a package that binds nothing names.</summary>
    internal sealed record PackageModel(string Name, FileSpan NameSpan, EquatableArray<ClassModel> Classes, string? Binder, FileSpan? BinderSpan);

    /// <summary>What one package file yields: a model when the file is sound, otherwise only diagnostics.</summary>
    internal sealed record PackageResult(string Path, PackageModel? Package, EquatableArray<DiagnosticInfo> Diagnostics);
}
