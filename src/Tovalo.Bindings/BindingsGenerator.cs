/*
 * Generates C# source at compile time from the package.json files passed as additional files.
 * Initialize wires the incremental steps: read each file, find the registry's namespace, then hand
 * all results together to Emit. Emit works in passes whose order matters: it drops packages with a
 * repeated name, emits the bindings of those with classes, then settles the empty binders against
 * the real ones, and writes the registry last from the finished map. Problems are reported as
 * diagnostics and the remaining packages still get their source.
 */
using System;
using System.Collections.Generic;
using System.Collections.Immutable;
using System.IO;
using System.Linq;
using Microsoft.CodeAnalysis;

namespace Tovalo.Bindings
{
    /// <summary>Turns the UI packages' package.json files into binding classes and package binders.</summary>
    [Generator(LanguageNames.CSharp)]
    public sealed class BindingsGenerator : IIncrementalGenerator
    {
        public const string PackageFileName = "package.json";

        /// <summary>Step name for tests that check caching.</summary>
        public const string ReadStep = "ReadPackage";

        public void Initialize(IncrementalGeneratorInitializationContext context)
        {
            // Files are read one by one, so an edit to one package leaves the cached results of
            // the others usable. The name match is case-sensitive: "Package.json" is passed over.
            IncrementalValuesProvider<PackageResult> packages = context.AdditionalTextsProvider
                .Where(static file => string.Equals(Path.GetFileName(file.Path), PackageFileName, StringComparison.Ordinal))
                .Select(static (file, token) => PackageReader.Read(file.Path, file.GetText(token), token))
                .WithTrackingName(ReadStep);

            // Uses the project's RootNamespace as the build exposes it; a missing or blank value
            // falls back to the emitter's default.
            IncrementalValueProvider<string> registryNamespace = context.AnalyzerConfigOptionsProvider
                .Select(static (options, _) => options.GlobalOptions.TryGetValue("build_property.RootNamespace", out string? ns)
                    && !string.IsNullOrWhiteSpace(ns) ? ns! : SourceEmitter.DefaultRegistryNamespace);

            // Collect is needed because repeated names, shared binders and the registry can only
            // be judged with all packages at hand. The price is that a change in one package runs
            // Emit for all of them.
            context.RegisterSourceOutput(packages.Collect().Combine(registryNamespace),
                static (spc, input) => Emit(spc, input.Left, input.Right));
        }

        private static void Emit(SourceProductionContext context, ImmutableArray<PackageResult> all, string registryNamespace)
        {
            // Sorting makes which of two same-named packages wins independent of the order files are passed in.
            PackageResult[] results = all.OrderBy(r => r.Path, StringComparer.Ordinal).ToArray();
            var owners = new Dictionary<string, string>(StringComparer.Ordinal);
            var packages = new List<PackageModel>();
            var paths = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (PackageResult result in results)
            {
                // Reported before the null test, so a file that yields no package still tells why,
                // and a usable one can carry diagnostics too.
                foreach (DiagnosticInfo diagnostic in result.Diagnostics)
                {
                    context.ReportDiagnostic(diagnostic.ToDiagnostic());
                }
                if (result.Package is not { } package)
                {
                    continue;
                }
                // The first path in ordinal order keeps the name. If a/package.json and
                // b/package.json both say "Menu", the one in b is reported with a's path as the
                // owner and generates nothing.
                if (owners.TryGetValue(package.Name, out string? owner))
                {
                    context.ReportDiagnostic(Diagnostic.Create(
                        Diagnostics.DuplicatePackage, package.NameSpan.ToLocation(), result.Path, "name", package.Name, owner));
                    continue;
                }
                owners.Add(package.Name, result.Path);
                paths[package.Name] = result.Path;
                packages.Add(package);
            }

            // Hint names compare case-insensitively, while package names (namespaces) do not.
            var hints = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
            var binders = new Dictionary<string, string>(StringComparer.Ordinal); // package name to its binder class
            var realBinders = new Dictionary<string, string>(StringComparer.Ordinal); // binder class to its package
            // Ordering by name keeps the numbered hint names and the registry's input the same
            // whatever folders the packages sit in.
            PackageModel[] ordered = packages.OrderBy(p => p.Name, StringComparer.Ordinal).ToArray();
            foreach (PackageModel package in ordered)
            {
                context.CancellationToken.ThrowIfCancellationRequested();
                // Packages without classes wait for the next loop, which needs realBinders
                // complete before it can detect a clash.
                if (package.Classes.Count == 0)
                {
                    continue;
                }
                // A package "Menu" gets the binder "Menu.MenuBinder".
                string binder = package.Name + "." + package.Name + "Binder";
                binders[package.Name] = binder;
                realBinders[binder] = package.Name;
                context.AddSource(UniqueHint(hints, package.Name + ".Bindings"), SourceEmitter.Package(package));
            }

            // A package that binds nothing may name an empty binder for itself; packages naming one binder share it.
            var emptyBinders = new SortedSet<string>(StringComparer.Ordinal);
            foreach (PackageModel package in ordered)
            {
                // A package with neither classes nor a binder name gets no entry in binders, yet
                // it is still in the ordered array given to the registry.
                if (package.Classes.Count > 0 || package.Binder is not { } binder)
                {
                    continue;
                }
                // If "Shared" binds nothing but names "Menu.MenuBinder" while "Menu" has classes,
                // emitting an empty binder would declare that class a second time. It is reported
                // instead, and "Shared" stays out of binders.
                if (realBinders.TryGetValue(binder, out string? owner))
                {
                    context.ReportDiagnostic(Diagnostic.Create(Diagnostics.BinderClash, package.BinderSpan!.ToLocation(),
                        paths[package.Name], "binder", "'" + binder + "' is the binder of package '" + owner + "', which binds components"));
                    continue;
                }
                // The set takes a repeated name once, so packages sharing a binder lead to one
                // emitted class while each keeps its own entry in the map.
                emptyBinders.Add(binder);
                binders[package.Name] = binder;
            }
            foreach (string binder in emptyBinders)
            {
                context.AddSource(UniqueHint(hints, binder), SourceEmitter.EmptyBinder(binder));
            }

            // A project with no accepted package gets no registry class at all.
            if (packages.Count > 0)
            {
                context.AddSource(UniqueHint(hints, SourceEmitter.RegistryClass), SourceEmitter.Registry(registryNamespace, ordered, binders));
            }
        }

        /// <summary>
        /// Roslyn's AddSource throws on a repeated hint name, so a taken one is numbered from 2:
        /// after "Menu.Bindings.g.cs", the stem "menu.Bindings" becomes "menu.Bindings.2.g.cs". Add
        /// both tests and reserves the name, so callers must pass the same set throughout one Emit.
        /// </summary>
        private static string UniqueHint(HashSet<string> used, string stem)
        {
            string hint = stem + ".g.cs";
            for (int n = 2; !used.Add(hint); n++)
            {
                hint = stem + "." + n.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".g.cs";
            }
            return hint;
        }
    }
}
