using System.Text.RegularExpressions;

namespace Pelloria.Tests.Architecture;

/// <summary>One source file of the game: the folder it sits in (its first folder under the project) and its text.</summary>
public sealed record SourceFile(string Folder, string Name, string Text);

/// <summary>A use, in one folder's file, of a type declared in another folder.</summary>
public sealed record FolderReference(string From, string To, string File, string Type);

/// <summary>
/// Which of the game's folders use which, read from the source: each type declared in a folder belongs to
/// it, and a folder uses another where one of its files names one of the other's types. Names are matched
/// as C# would see them: a member access (<c>x.Scroll</c>) is not a type, a name qualified by a namespace
/// (<c>Pelloria.Story.Scene</c>) is that namespace's, and a name declared in several namespaces is the
/// one the file can see.
/// </summary>
public sealed partial class FolderGraph
{
    private readonly Dictionary<string, List<(string Namespace, string Folder)>> declarations = new(StringComparer.Ordinal);
    private readonly HashSet<string> namespaces = new(StringComparer.Ordinal);

    public IReadOnlyList<FolderReference> References { get; }

    public FolderGraph(IReadOnlyList<SourceFile> files)
    {
        ArgumentNullException.ThrowIfNull(files);
        var code = files.Select(f => (File: f, Code: CodeText.Strip(f.Text))).ToList();
        foreach (var (file, text) in code)
        {
            var ns = NamespaceOf(text);
            namespaces.Add(ns);
            foreach (Match m in Declaration().Matches(text))
            {
                var name = m.Groups["name"].Value;
                if (!declarations.TryGetValue(name, out var list))
                {
                    declarations[name] = list = [];
                }

                if (!list.Contains((ns, file.Folder)))
                {
                    list.Add((ns, file.Folder));
                }
            }
        }
        var references = new List<FolderReference>();
        foreach (var (file, text) in code)
        {
            references.AddRange(ReferencesOf(file, text));
        }

        References = references.Distinct().ToList();
    }

    /// <summary>Every set of folders that use each other round in a circle, with the uses that make it.</summary>
    public IReadOnlyList<IReadOnlyList<FolderReference>> Cycles()
    {
        var edges = References.GroupBy(r => r.From).ToDictionary(g => g.Key, g => g.Select(r => r.To).Distinct().ToList());
        return StronglyConnected(edges)
            .Where(component => component.Count > 1)
            .Select(component => (IReadOnlyList<FolderReference>)References
                .Where(r => component.Contains(r.From) && component.Contains(r.To))
                .OrderBy(r => r.From, StringComparer.Ordinal).ThenBy(r => r.To, StringComparer.Ordinal)
                .ThenBy(r => r.File, StringComparer.Ordinal).ThenBy(r => r.Type, StringComparer.Ordinal)
                .ToList())
            .ToList();
    }

    public static string Describe(IReadOnlyList<FolderReference> cycle)
    {
        ArgumentNullException.ThrowIfNull(cycle);
        var folders = string.Join(", ", cycle.Select(r => r.From).Distinct());
        var lines = cycle.GroupBy(r => (r.From, r.To)).Select(g =>
            $"  {g.Key.From} → {g.Key.To}: " + string.Join("; ", g.GroupBy(r => r.File).Select(f => $"{f.Key} uses {string.Join(", ", f.Select(r => r.Type))}")));
        return $"folders in a circle: {folders}\n" + string.Join("\n", lines);
    }

    private IEnumerable<FolderReference> ReferencesOf(SourceFile file, string text)
    {
        var ns = NamespaceOf(text);
        var visible = Usings().Matches(text).Select(m => m.Groups["ns"].Value).Append(ns).ToList();
        foreach (Match m in Identifier().Matches(text))
        {
            if (!declarations.TryGetValue(m.Value, out var candidates))
            {
                continue;
            }

            if (IsCall(text, m) || IsAssigned(text, m))
            {
                continue; // a method or member of the same name, such as a private Step() or a const SafeArea
            }

            var qualifier = QualifierBefore(text, m.Index);
            if (qualifier is null)
            {
                continue; // a member of something, not a type
            }

            var folders = candidates
                .Where(c => qualifier.Length > 0 ? NamespaceMatches(c.Namespace, qualifier) : Visible(c.Namespace, visible))
                .Select(c => c.Folder).Distinct().ToList();
            if (folders.Count == 0 || folders.Contains(file.Folder))
            {
                continue;
            }

            foreach (var folder in folders)
            {
                yield return new FolderReference(file.Folder, folder, file.Name, m.Value);
            }
        }
    }

    // Name( is a call unless it follows new: a type is only followed by a parenthesis when constructed.
    private static bool IsCall(string text, Match name)
    {
        var after = name.Index + name.Length;
        while (after < text.Length && char.IsWhiteSpace(text[after]))
        {
            after++;
        }

        return after < text.Length && text[after] == '(' && !NewBefore().IsMatch(text[..name.Index]);
    }

    // Name = ... sets a member or variable; a type is never assigned to.
    private static bool IsAssigned(string text, Match name)
    {
        var after = name.Index + name.Length;
        while (after < text.Length && char.IsWhiteSpace(text[after]))
        {
            after++;
        }

        return after + 1 < text.Length && text[after] == '=' && text[after + 1] is not ('=' or '>');
    }

    // The namespace written before a name ("" when none); null when the name follows a dot that is a
    // member access rather than a namespace.
    private string? QualifierBefore(string text, int index)
    {
        var i = index - 1;
        while (i >= 0 && char.IsWhiteSpace(text[i]))
        {
            i--;
        }

        if (i >= 1 && text[i] == ':' && text[i - 1] == ':')
        {
            return ""; // global::Name
        }

        if (i < 0 || text[i] != '.')
        {
            return "";
        }

        var end = i;
        while (i >= 0 && (char.IsLetterOrDigit(text[i]) || text[i] is '_' or '.' || char.IsWhiteSpace(text[i])))
        {
            i--;
        }

        var chain = Regex.Replace(text[(i + 1)..end], @"\s", "");
        // Inside namespace Pelloria, Story.Scene names Pelloria.Story.Scene.
        return namespaces.Any(ns => NamespaceMatches(ns, chain)) ? chain : null;
    }

    private static bool NamespaceMatches(string ns, string qualifier) =>
        ns == qualifier || ns.EndsWith("." + qualifier, StringComparison.Ordinal);

    // A type is visible from a file in its own namespace or an enclosing one, or through a using.
    private static bool Visible(string ns, List<string> visible) =>
        ns.Length == 0 || visible.Any(v => v == ns || v.StartsWith(ns + ".", StringComparison.Ordinal));

    private static string NamespaceOf(string text) => FileNamespace().Match(text) is { Success: true } m ? m.Groups["ns"].Value : "";

    private static List<List<string>> StronglyConnected(Dictionary<string, List<string>> edges)
    {
        // Tarjan's algorithm: few folders, so the recursion is shallow.
        var index = new Dictionary<string, int>();
        var low = new Dictionary<string, int>();
        var stack = new Stack<string>();
        var onStack = new HashSet<string>();
        var components = new List<List<string>>();
        void Visit(string v)
        {
            index[v] = low[v] = index.Count;
            stack.Push(v);
            onStack.Add(v);
            foreach (var w in edges.GetValueOrDefault(v) ?? [])
            {
                if (!index.TryGetValue(w, out var seen))
                {
                    Visit(w);
                    low[v] = Math.Min(low[v], low[w]);
                }
                else if (onStack.Contains(w))
                {
                    low[v] = Math.Min(low[v], seen);
                }
            }
            if (low[v] != index[v])
            {
                return;
            }

            var component = new List<string>();
            string x;
            do
            {
                x = stack.Pop();
                onStack.Remove(x);
                component.Add(x);
            } while (x != v);
            components.Add(component);
        }
        foreach (var v in edges.Keys.Order(StringComparer.Ordinal))
        {
            if (!index.ContainsKey(v))
            {
                Visit(v);
            }
        }

        return components;
    }

    [GeneratedRegex(@"\b(?:class|struct|interface|enum|record(?:\s+(?:class|struct))?)\s+(?<name>[A-Za-z_]\w*)|\bdelegate\s+[\w<>\[\]?, ]+?\s+(?<name>[A-Za-z_]\w*)\s*[<(]")]
    private static partial Regex Declaration();

    [GeneratedRegex(@"\bnew\s+$")]
    private static partial Regex NewBefore();

    [GeneratedRegex(@"(?<![\w@])[A-Za-z_]\w*")]
    private static partial Regex Identifier();

    [GeneratedRegex(@"^\s*namespace\s+(?<ns>[\w.]+)", RegexOptions.Multiline)]
    private static partial Regex FileNamespace();

    [GeneratedRegex(@"^\s*(?:global\s+)?using\s+(?<ns>[\w.]+)\s*;", RegexOptions.Multiline)]
    private static partial Regex Usings();
}
