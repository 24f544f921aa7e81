/*
 * Holds the error descriptors that the package reader raises and a table that finds them again by
 * id. Reading code stores just the id and string arguments of a problem, and
 * DiagnosticInfo.ToDiagnostic later calls ById to turn that id back into a descriptor. Placeholder
 * {0} in the messages is the package file's path; the later ones depend on the descriptor, so the
 * order of arguments at a call site must match the text here.
 */
using System.Collections.Generic;
using Microsoft.CodeAnalysis;

namespace Tovalo.Bindings
{
    internal static class Diagnostics
    {
        private const string Category = "Tovalo.Bindings";

        public static readonly DiagnosticDescriptor InvalidJson = Create(
            "TOVB001", "UI package file is not valid JSON", "{0}: not valid JSON: {1}");

        public static readonly DiagnosticDescriptor MissingField = Create(
            "TOVB002", "UI package field is missing", "{0}: {1}: required field is missing");

        public static readonly DiagnosticDescriptor WrongType = Create(
            "TOVB003", "UI package field has the wrong type", "{0}: {1}: expected {2}");

        public static readonly DiagnosticDescriptor UnknownKind = Create(
            "TOVB004", "Unknown kind in UI package", "{0}: {1}: unknown kind '{2}', expected one of {3}");

        public static readonly DiagnosticDescriptor InvalidName = Create(
            "TOVB005", "UI package name does not form a C# identifier", "{0}: {1}: '{2}' does not form a valid C# identifier");

        public static readonly DiagnosticDescriptor InvalidId = Create(
            "TOVB006", "Invalid id or URL in UI package", "{0}: {1}: '{2}' is not a valid {3}");

        /// <summary>
        /// The message text spells out the expected format as 1, while PackageReader compares with
        /// PackageFormat.Version. Changing that constant means changing this text as well.
        /// </summary>
        public static readonly DiagnosticDescriptor UnsupportedFormat = Create(
            "TOVB007", "Unsupported UI package format", "{0}: {1}: format {2} is not supported, expected 1");

        public static readonly DiagnosticDescriptor DuplicateClass = Create(
            "TOVB008", "Duplicate binding class name in UI package", "{0}: {1}: '{2}' is already used by {3} in this package");

        public static readonly DiagnosticDescriptor DuplicateField = Create(
            "TOVB009", "Duplicate binding field in UI component", "{0}: {1}: field '{2}' is already declared by {3}");

        public static readonly DiagnosticDescriptor DuplicateItemId = Create(
            "TOVB010", "Duplicate item id in UI package", "{0}: {1}: item id '{2}' is already used by {3}");

        public static readonly DiagnosticDescriptor UnresolvedSource = Create(
            "TOVB011", "Embedded component not found in UI package", "{0}: {1}: '{2}' names no component of this package");

        public static readonly DiagnosticDescriptor DuplicatePackage = Create(
            "TOVB012", "Duplicate UI package name", "{0}: {1}: package '{2}' is already defined by {3}");

        /// <summary>
        /// Raised by PackageReader.Read when the text is null or an unforeseen exception escapes,
        /// with an empty span because no place in the file is known.
        /// </summary>
        public static readonly DiagnosticDescriptor InternalError = Create(
            "TOVB013", "UI package file could not be processed", "{0}: the file could not be processed: {1}");

        /// <summary>
        /// Here and in the next two descriptors {2} is a whole sentence or phrase built by the
        /// caller, not a single value.
        /// </summary>
        public static readonly DiagnosticDescriptor UnknownField = Create(
            "TOVB014", "Unknown field in UI package", "{0}: {1}: {2}");

        public static readonly DiagnosticDescriptor ValueNotAllowed = Create(
            "TOVB015", "UI package value not allowed", "{0}: {1}: {2}");

        public static readonly DiagnosticDescriptor BinderClash = Create(
            "TOVB016", "UI package binder cannot be given", "{0}: {1}: {2}");

        /// <summary>
        /// Static field initializers run in textual order, so this table must stay below the
        /// descriptors. Placed above them, it would read Id from null fields and the type would
        /// fail to initialize. A new descriptor needs an entry here too, or ById cannot find it.
        /// </summary>
        private static readonly Dictionary<string, DiagnosticDescriptor> All = new Dictionary<string, DiagnosticDescriptor>
        {
            [InvalidJson.Id] = InvalidJson,
            [MissingField.Id] = MissingField,
            [WrongType.Id] = WrongType,
            [UnknownKind.Id] = UnknownKind,
            [InvalidName.Id] = InvalidName,
            [InvalidId.Id] = InvalidId,
            [UnsupportedFormat.Id] = UnsupportedFormat,
            [DuplicateClass.Id] = DuplicateClass,
            [DuplicateField.Id] = DuplicateField,
            [DuplicateItemId.Id] = DuplicateItemId,
            [UnresolvedSource.Id] = UnresolvedSource,
            [DuplicatePackage.Id] = DuplicatePackage,
            [InternalError.Id] = InternalError,
            [UnknownField.Id] = UnknownField,
            [ValueNotAllowed.Id] = ValueNotAllowed,
            [BinderClash.Id] = BinderClash,
        };

        /// <summary>
        /// Throws KeyNotFoundException for an id that is not in the table.
        /// </summary>
        public static DiagnosticDescriptor ById(string id) => All[id];

        /// <summary>
        /// Gives all descriptors the same category and error severity, enabled by default.
        /// </summary>
        private static DiagnosticDescriptor Create(string id, string title, string message) =>
            new DiagnosticDescriptor(id, title, message, Category, DiagnosticSeverity.Error, isEnabledByDefault: true);
    }
}
