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

        // Their binder exists for the start-up sequence even though they bind nothing.
        private static readonly string[] EndingPicturePackages = { "Achievements", "Achievements02" };

        public void Initialize(IncrementalGeneratorInitializationContext context)
        {
            IncrementalValuesProvider<PackageResult> packages = context.AdditionalTextsProvider
                .Where(static file => string.Equals(Path.GetFileName(file.Path), PackageFileName, StringComparison.Ordinal))
                .Select(static (file, token) => PackageReader.Read(file.Path, file.GetText(token), token))
                .WithTrackingName(ReadStep);

            IncrementalValueProvider<string> registryNamespace = context.AnalyzerConfigOptionsProvider
                .Select(static (options, _) => options.GlobalOptions.TryGetValue("build_property.RootNamespace", out string? ns)
                    && !string.IsNullOrWhiteSpace(ns) ? ns! : SourceEmitter.DefaultRegistryNamespace);

            context.RegisterSourceOutput(packages.Collect().Combine(registryNamespace),
                static (spc, input) => Emit(spc, input.Left, input.Right));
        }

        private static void Emit(SourceProductionContext context, ImmutableArray<PackageResult> all, string registryNamespace)
        {
            // Sorting makes which of two same-named packages wins independent of the order files are passed in.
            PackageResult[] results = all.OrderBy(r => r.Path, StringComparer.Ordinal).ToArray();
            var owners = new Dictionary<string, string>(StringComparer.Ordinal);
            var packages = new List<PackageModel>();
            foreach (PackageResult result in results)
            {
                foreach (DiagnosticInfo diagnostic in result.Diagnostics)
                {
                    context.ReportDiagnostic(diagnostic.ToDiagnostic());
                }
                if (result.Package is not { } package)
                {
                    continue;
                }
                if (owners.TryGetValue(package.Name, out string? owner))
                {
                    context.ReportDiagnostic(Diagnostic.Create(
                        Diagnostics.DuplicatePackage, package.NameSpan.ToLocation(), result.Path, "name", package.Name, owner));
                    continue;
                }
                owners.Add(package.Name, result.Path);
                packages.Add(package);
            }

            // Hint names compare case-insensitively, while package names (namespaces) do not.
            var hints = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
            bool achievementBinderTaken = false;
            foreach (PackageModel package in packages.OrderBy(p => p.Name, StringComparer.Ordinal))
            {
                context.CancellationToken.ThrowIfCancellationRequested();
                if (package.Classes.Count == 0)
                {
                    continue;
                }
                if (package.Name + "Binder" == SourceEmitter.AchievementBinder)
                {
                    achievementBinderTaken = true;
                }
                context.AddSource(UniqueHint(hints, package.Name + ".Bindings"), SourceEmitter.Package(package));
            }

            bool emptyAchievementBinder = !achievementBinderTaken && packages.Any(p => EndingPicturePackages.Contains(p.Name, StringComparer.Ordinal));
            if (emptyAchievementBinder)
            {
                string hint = UniqueHint(hints, SourceEmitter.AchievementNamespace + "." + SourceEmitter.AchievementBinder);
                context.AddSource(hint, SourceEmitter.EmptyAchievementBinder());
            }

            if (packages.Count > 0)
            {
                context.AddSource(UniqueHint(hints, SourceEmitter.RegistryClass),
                    SourceEmitter.Registry(registryNamespace, packages.OrderBy(p => p.Name, StringComparer.Ordinal).ToArray(),
                        name => EndingPicturePackages.Contains(name, StringComparer.Ordinal) && emptyAchievementBinder));
            }
        }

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
