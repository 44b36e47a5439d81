/*
 * Checks the folder rules in two tests that share one analyser. The first reads the README table
 * into a map, gives each source file the longest mapped folder that holds it, and compares the
 * uses found with the map; the second runs made-up sources through the same analyser and expects
 * an exact list. The analyser parses every file first, fills its tables of types, extensions and
 * namespaces from all of them, adds the names that loaded assemblies give, and only then scans for
 * uses. Parsing blanks text character for character, so one offset serves the code, the brace
 * depths, the namespace ranges and the line numbers alike.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.RegularExpressions;

namespace QxFrame.Tests;

/// <summary>
/// The framework's README holds a table of which folders may use which. This reads that table and the framework's
/// sources and fails on a folder that uses another the table does not list.
/// </summary>
/// <remarks>
/// How a use is found, without a compiler: comments and the text of strings are blanked (holes of interpolated
/// strings stay code). Every top-level type declared in a file is filed under its namespace and its file's folder.
/// Each name in the code is then looked up as C# does: a qualified name in its namespace, a plain name in the
/// enclosing namespaces from the innermost out, then in the global namespace, then in the file's <c>using</c>
/// namespaces, where a name that an outside namespace (the engine, the runtime) also gives is left alone: code that
/// compiles cannot mean both. Member names after a dot are not type names and are skipped, except extension methods
/// that no other method shares a name with; a plain name followed by "(" is a method unless it follows <c>new</c> or
/// opens an attribute. A use of a type declared in another folder is a dependency on that folder; a partial type
/// spread over folders counts as a use of any of them.
/// </remarks>
public class FolderMapTest
{
    private static readonly string Root = Tool.RepoFile("src", "QxFrame");

    [Fact]
    public void EveryFolderUsesOnlyTheFoldersTheMapLists()
    {
        Dictionary<string, HashSet<string>> map = ReadMap(File.ReadAllText(Path.Combine(Root, "README.md")));
        // If the table is reworded so that the row pattern stops matching, the test fails here
        // with a clear reason instead of blaming the first source file.
        Assert.True(map.Count >= 10, "the folder table was not found in the README");
        foreach (string folder in map.Keys)
            Assert.True(Directory.Exists(Path.Combine(Root, folder)), "the map names a folder that does not exist: " + folder);
        // A listed name needs no row of its own, but must cover at least one: `action` passes if
        // only `action/actions` has a row. A misspelt name would otherwise allow nothing and go
        // unnoticed.
        foreach (var (folder, uses) in map)
            foreach (string used in uses)
                Assert.True(map.Keys.Any(f => Covers(used, f)), folder + " may use " + used + ", which is not a folder of the map");

        var sources = new List<Source>();
        foreach (string path in Directory.EnumerateFiles(Root, "*.cs", SearchOption.AllDirectories))
        {
            // Map keys use forward slashes, so paths are brought to that form before any prefix is
            // compared.
            string rel = Path.GetRelativePath(Root, path).Replace('\\', '/');
            if (rel.StartsWith("obj/", StringComparison.Ordinal) || rel.StartsWith("bin/", StringComparison.Ordinal))
                continue;
            // On Windows GetDirectoryName turns the slashes back into backslashes, hence the
            // second Replace. A file directly in the root gives "", which no row matches, and
            // fails the assertion below.
            string dir = Path.GetDirectoryName(rel)!.Replace('\\', '/');
            // The longest match wins: with rows `a` and `a/b`, a file in a/b/c belongs to `a/b`.
            // The added "/" keeps `act` from claiming files of `action`.
            string? folder = map.Keys.Where(f => dir == f || dir.StartsWith(f + "/", StringComparison.Ordinal))
                .MaxBy(f => f.Length);
            Assert.True(folder is not null, rel + " lies in no folder of the map");
            sources.Add(new Source(rel, folder!, File.ReadAllText(path)));
        }

        var found = new Dependencies(sources);
        var unlisted = new List<string>();
        // A target such as "a|i" passes when any one of its folders is allowed. The folder
        // foundation is open to all without being listed. Looking up map[from] cannot fail, as
        // each source's folder was taken from the map's keys.
        foreach (var ((from, to), example) in found.All.OrderBy(d => d.Key.From).ThenBy(d => d.Key.To))
            if (!to.Split('|').Any(t => t == "foundation" || map[from].Any(used => Covers(used, t))))
                unlisted.Add(from + " uses " + to.Replace("|", " or ") + " (" + example + ")");
        Assert.True(unlisted.Count == 0, "uses the map does not list:\n" + string.Join("\n", unlisted));
    }

    [Fact]
    public void TheScanFindsUsesThroughEachKindOfName()
    {
        // Alpha of N.A is declared in both a and i, which is why its users expect "a|i". File h
        // must yield nothing: its names are a field, a member after a dot and plain calls. The
        // names given by assemblies still come from the real framework and engine, so a
        // non-extension method called Poke there would hide the use in e.
        Source[] sources =
        [
            new("a/A.cs", "a", "namespace N.A;\npublic class Alpha { }\npublic class MarkAttribute { }\npublic static class Ext { public static void Poke(this int i) { } }\n"),
            new("b/B.cs", "b", "namespace N.B;\npublic class Beta { }\npublic class Alpha { }\n"),
            new("c/Plain.cs", "c", "using N.A;\nnamespace N.C;\nclass P { Alpha a; }\n"),
            new("d/Qualified.cs", "d", "namespace X;\nclass Q { object o = new global::N.B.Beta(); }\n"),
            new("e/Ext.cs", "e", "using N.A;\nnamespace N.E;\nclass E { void M() { 3.Poke(); } }\n"),
            new("f/Comments.cs", "f", "using N.A;\nnamespace N.F;\n// Alpha\nclass F { string s = \"Alpha\"; string t = $\"{nameof(Alpha)}\"; }\n"),
            new("g/Inner.cs", "g", "using N.A;\nnamespace N.B.G;\nclass G { Alpha a; }\n"), // N.B.Alpha is nearer
            new("h/Member.cs", "h", "using N.A;\nnamespace N.H;\nclass H { int Beta; void M(H h) { h.Alpha(); Alpha(); } void Alpha() { } }\n"),
            new("i/Partial.cs", "i", "namespace N.A;\npartial class Alpha { }\n"),
            new("j/New.cs", "j", "using N.A;\nnamespace N.B.J;\nclass J { object o = new Beta(); [Mark] int x; }\n"),
        ];
        var found = new Dependencies(sources).All.Keys.Select(k => k.From + ">" + k.To).Order();
        Assert.Equal(["c>a|i", "d>b", "e>a", "f>a|i", "g>b", "j>a", "j>b"], found);
    }

    /// <summary>A name in the last column covers its folder and the folders under it (`action` both halves).</summary>
    private static bool Covers(string listed, string folder) =>
        folder == listed || folder.StartsWith(listed + "/", StringComparison.Ordinal);

    /// <summary>Folder → the folders its row lists under "May also use".</summary>
    private static Dictionary<string, HashSet<string>> ReadMap(string readme)
    {
        var map = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        foreach (string line in readme.Split('\n'))
        {
            // A row counts only if its first cell opens with a lower-case folder name in backticks
            // ending in a slash, which passes over the heading and the separator line.
            Match row = Regex.Match(line, @"^\|\s*`([a-z/]+)/`[^|]*\|");
            if (!row.Success)
                continue;
            // The first Trim also drops the carriage return of a CRLF file; without it the closing
            // pipe would stay and the last cell would be empty.
            string[] cells = line.Trim().Trim('|').Split('|');
            // Names in the last column are written without the closing slash: `a/` would be kept
            // as "a/", cover no folder, and fail the check on listed names. A second row for the
            // same folder replaces the first.
            map[row.Groups[1].Value] = Regex.Matches(cells[^1], "`([a-z/]+)`").Select(m => m.Groups[1].Value).ToHashSet();
        }
        return map;
    }

    /// <summary>
    /// Path is relative to the framework's root and serves only for messages; Folder is the map's
    /// row, which may lie above the file's real directory.
    /// </summary>
    private sealed record Source(string Path, string Folder, string Text);

    private sealed class Dependencies
    {
        /// <summary>
        /// (from, to) → the first use seen, as "file:line Name". A partial type spread over folders is reached through
        /// any of them, so its "to" names them all ("app|net"), and one of them listed is enough.
        /// </summary>
        public readonly Dictionary<(string From, string To), string> All = new();

        /// <summary>
        /// Keys carry no count of type parameters, so Foo and Foo&lt;T&gt; share an entry. The set
        /// holds more than one folder when the same name is declared in several.
        /// </summary>
        private readonly Dictionary<(string Ns, string Name), HashSet<string>> _types = new();
        private readonly Dictionary<(string Ns, string Name), HashSet<string>> _extensions = new();
        /// <summary>
        /// Holds parents too: a file in N.B.G adds N.B.G, N.B and N.
        /// </summary>
        private readonly HashSet<string> _namespaces = new(StringComparer.Ordinal);
        private readonly HashSet<(string Ns, string Name)> _outside = new();
        private readonly HashSet<string> _otherMethods = new(StringComparer.Ordinal);

        /// <summary>
        /// The lookbehind stops a match from starting inside a word or right after a dot, so the
        /// Bar of Foo().Bar is never taken for a plain name. Spaces and line breaks around the dots
        /// are allowed, so a chain may span lines.
        /// </summary>
        private static readonly Regex Chain = new(@"(?<![\w.@])@?[A-Za-z_]\w*(?:\s*\.\s*@?[A-Za-z_]\w*)*", RegexOptions.Compiled);
        /// <summary>
        /// Group 1 holds the name of a class, struct, interface, enum or record; group 2 holds a
        /// delegate's, which stands after its return type and before its parameter list.
        /// </summary>
        private static readonly Regex TypeDecl = new(
            @"\b(?:class|struct|interface|enum|record(?:\s+(?:class|struct))?)\s+@?([A-Za-z_]\w*)|\bdelegate\s+[^;(){}]*?\b([A-Za-z_]\w*)\s*(?:<[^;(]*>)?\s*\(",
            RegexOptions.Compiled);
        /// <summary>
        /// The excluded characters keep the match within one method's head: from static it cannot
        /// run over a body, a parameter list or an initialiser to reach a later "(this".
        /// </summary>
        private static readonly Regex ExtensionDecl = new(@"\bstatic\s[^;{}()=]*?\b([A-Za-z_]\w*)\s*(?:<[^;(]*>)?\s*\(\s*this\s", RegexOptions.Compiled);

        public Dependencies(IReadOnlyList<Source> sources)
        {
            // All files are parsed and entered in the tables before any is scanned, because the
            // first file may use a type that only the last one declares.
            var files = sources.Select(s => new Parsed(s)).ToList();
            foreach (Parsed f in files)
            {
                foreach (Match m in TypeDecl.Matches(f.Code))
                {
                    // A nested type's bare name is not visible throughout its namespace; filed
                    // here, it would catch unrelated names in other files.
                    if (!f.IsTopLevel(m.Index))
                        continue;
                    string name = m.Groups[1].Success ? m.Groups[1].Value : m.Groups[2].Value;
                    Add(_types, (f.NamespaceAt(m.Index), name), f.Source.Folder);
                }
                // No depth check is needed: C# allows extension methods only in top-level static
                // classes, and the namespace is found from the offset alone.
                foreach (Match m in ExtensionDecl.Matches(f.Code))
                    Add(_extensions, (f.NamespaceAt(m.Index), m.Groups[1].Value), f.Source.Folder);
                foreach (var (_, _, ns) in f.Namespaces)
                    for (string n = ns; n.Length > 0; n = Parent(n))
                        _namespaces.Add(n);
            }
            ReadOutside();

            foreach (Parsed f in files)
                Scan(f);
        }

        private static void Add<TKey>(Dictionary<TKey, HashSet<string>> d, TKey key, string folder) where TKey : notnull
        {
            if (!d.TryGetValue(key, out var set))
                d[key] = set = new HashSet<string>(StringComparer.Ordinal);
            set.Add(folder);
        }

        /// <summary>
        /// Leads "N.B.G" to "N.B", "N" and then "", the global namespace, where the loops that
        /// climb with it stop.
        /// </summary>
        private static string Parent(string ns) => ns.LastIndexOf('.') is var i and >= 0 ? ns[..i] : "";

        /// <summary>The names outside namespaces give (engine, runtime) and every method name that is no extension.</summary>
        private void ReadOutside()
        {
            Assembly framework = typeof(QxApplication).Assembly;
            var assemblies = framework.GetReferencedAssemblies().Select(Assembly.Load).Append(framework);
            foreach (Assembly a in assemblies)
            {
                Type[] types;
                // GetTypes throws when even one type cannot be loaded, but the exception carries
                // those that could, with nulls for the rest.
                try { types = a.GetTypes(); }
                catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
                foreach (Type t in types)
                {
                    // Nested types are left out because a using of the namespace does not bring
                    // them in. Cutting at the backtick makes "List`1" into "List", to match names
                    // as they stand in source.
                    if (a != framework && !t.IsNested && t.Namespace is { } ns)
                        _outside.Add((ns, t.Name.Split('`')[0]));
                    // Method names are gathered from the framework and the engine only; an
                    // extension that shares its name with a runtime method is still looked up.
                    if (a != framework && a != typeof(Engine.MainThread).Assembly)
                        continue;
                    // DeclaredOnly avoids reading inherited methods again on each subclass. The
                    // compiler puts ExtensionAttribute on methods declared with "this", which
                    // tells the two kinds apart.
                    foreach (MethodInfo m in t.GetMethods(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly))
                        if (!m.IsDefined(typeof(ExtensionAttribute)))
                            _otherMethods.Add(m.Name);
                }
            }
        }

        private void Scan(Parsed f)
        {
            foreach (Match m in Chain.Matches(f.Code))
            {
                string[] parts = Regex.Replace(m.Value, @"\s|@", "").Split('.');
                if (parts[0] == "global" && f.Code.AsSpan(m.Index + m.Length).TrimStart().StartsWith("::"))
                    continue; // the name after global:: is a chain of its own, looked up from the root
                // Only a lone name is skipped. In Tool.Run( the chain has two parts, and its first
                // may well be a type.
                if (parts.Length == 1 && IsCall(f.Code, m) && !After(f.Code, m.Index, "new") && !After(f.Code, m.Index, "["))
                    continue; // a method of that name, not the type
                string ns = f.NamespaceAt(m.Index);
                bool afterGlobal = m.Index >= 2 && f.Code[m.Index - 2] == ':' && f.Code[m.Index - 1] == ':';
                // The first part is tried as a type before the chain is read as namespace and
                // type, so Alpha.Make is found through Alpha and N.B.Beta through the namespace
                // N.B. After "::" the nearest-first search is left out, since the name starts from
                // the root.
                HashSet<string>? folders = afterGlobal ? null : Resolve(f, ns, parts[0]);
                folders ??= Qualified(parts);
                // C# lets an attribute drop its suffix: [Mark] finds nothing as Mark and is tried
                // again as MarkAttribute.
                if (folders is null && After(f.Code, m.Index, "["))
                    folders = Resolve(f, ns, parts[0] + "Attribute");
                if (folders is not null)
                    Record(f, folders, m.Index, m.Value);
            }
            // Extension methods: ".Name(" with a name only extensions have, from a namespace the file sees.
            foreach (Match m in Regex.Matches(f.Code, @"\.\s*([A-Za-z_]\w*)\s*[(<]"))
            {
                string name = m.Groups[1].Value;
                // The receiver's type is unknown here, so a name that an ordinary method also
                // bears could mean either and is not counted.
                if (_otherMethods.Contains(name))
                    continue;
                // Every visible namespace with such an extension is recorded, not just the
                // nearest.
                foreach (string visible in f.Visible(f.NamespaceAt(m.Index)))
                    if (_extensions.TryGetValue((visible, name), out var folders))
                        Record(f, folders, m.Index, name);
            }
        }

        private static bool IsCall(string code, Match m) => code.AsSpan(m.Index + m.Length).TrimStart().StartsWith("(");

        private static bool After(string code, int at, string word) => code.AsSpan(0, at).TrimEnd().EndsWith(word, StringComparison.Ordinal);

        private HashSet<string>? Qualified(string[] parts)
        {
            // Tries the longest prefix first: for N.B.Beta.Make, "N.B.Beta" is no namespace, then
            // "N.B" is, and Beta is looked up there. The first known namespace decides, even if it
            // lacks the type.
            for (int k = parts.Length - 1; k >= 1; k--)
            {
                string ns = string.Join('.', parts[..k]);
                if (_namespaces.Contains(ns))
                    return _types.GetValueOrDefault((ns, parts[k]));
            }
            return null;
        }

        private HashSet<string>? Resolve(Parsed f, string ns, string name)
        {
            // An enclosing namespace beats any using: inside N.B.G the name Alpha gives N.B's type
            // although the file also uses N.A. The empty namespace is tried last, then the loop
            // ends.
            for (string n = ns; ; n = Parent(n))
            {
                if (_types.TryGetValue((n, name), out var here))
                    return here;
                if (n.Length == 0)
                    break;
            }
            // An alias stands for its own target, so the name must not be matched with a type of a
            // used namespace.
            if (f.Aliases.Contains(name))
                return null;
            var hits = f.Usings.Where(u => _types.ContainsKey((u, name))).ToList();
            // With two candidates, or one that an outside namespace also gives, the name would be
            // ambiguous as a type, so it must be something else, such as a member.
            if (hits.Count != 1 || f.Usings.Any(u => _outside.Contains((u, name))))
                return null;
            return _types[(hits[0], name)];
        }

        private void Record(Parsed f, HashSet<string> folders, int at, string what)
        {
            // A file whose own folder holds part of the type depends on nobody: for "a|i", a use
            // within i is not recorded.
            if (folders.Contains(f.Source.Folder))
                return;
            // Sorting the folders gives "a|i" whatever order the files came in, so equal targets
            // share one key. TryAdd keeps the first use as the example.
            All.TryAdd((f.Source.Folder, string.Join('|', folders.Order(StringComparer.Ordinal))), f.Source.Path + ":" + f.LineOf(at) + " " + what);
        }
    }

    /// <summary>A source file with its comments and string text blanked, its namespaces and usings.</summary>
    private sealed class Parsed
    {
        public readonly Source Source;
        /// <summary>
        /// Has the same length and line breaks as the source text, so an offset here is also one
        /// there.
        /// </summary>
        public readonly string Code;
        /// <summary>
        /// Ranges include Start and exclude End, and hold full names. A file-scoped namespace runs
        /// to the end of the file.
        /// </summary>
        public readonly List<(int Start, int End, string Ns)> Namespaces = new();
        public readonly List<string> Usings = new();
        public readonly HashSet<string> Aliases = new(StringComparer.Ordinal);
        private readonly int[] _depth;
        /// <summary>
        /// Only namespaces with braces, the ones that add to the depth of the types within them.
        /// </summary>
        private readonly List<(int Start, int End)> _blocks = new();

        public Parsed(Source source)
        {
            Source = source;
            Code = Blank(source.Text);
            // Each offset gets the number of braces open around it; a brace itself has the depth
            // outside it, so an opening brace and its partner carry the same number.
            _depth = new int[Code.Length + 1];
            int d = 0;
            for (int i = 0; i < Code.Length; i++)
            {
                if (Code[i] == '}')
                    d--;
                _depth[i] = d;
                if (Code[i] == '{')
                    d++;
            }
            // Matches come in source order, so an outer namespace is already listed when an inner
            // one asks for it.
            foreach (Match m in Regex.Matches(Code, @"\bnamespace\s+([\w.]+)\s*([;{])"))
            {
                if (m.Groups[2].Value == ";")
                {
                    Namespaces.Add((m.Index, Code.Length, m.Groups[1].Value));
                    continue;
                }
                int open = m.Groups[2].Index, close = open + 1;
                // Stops at the partner of the opening brace, the first place where the depth has
                // fallen back; if there is none, the block runs to the end of the file.
                while (close < Code.Length && _depth[close] > _depth[open])
                    close++;
                // Nested blocks join their names: B inside namespace A is stored as "A.B".
                string outer = NamespaceAt(m.Index);
                Namespaces.Add((open, close, outer.Length == 0 ? m.Groups[1].Value : outer + "." + m.Groups[1].Value));
                _blocks.Add((open, close));
            }
            // A using static is passed over, as it names a type and not a namespace. Statements
            // such as "using var x = y;" do not fit the pattern.
            foreach (Match m in Regex.Matches(Code, @"^\s*(?:global\s+)?using\s+(?!static\b)(?:(\w+)\s*=\s*)?([\w.]+)\s*;", RegexOptions.Multiline))
            {
                if (m.Groups[1].Success)
                    Aliases.Add(m.Groups[1].Value);
                else
                    Usings.Add(m.Groups[2].Value);
            }
            // The project's implicit usings.
            Usings.AddRange(["System", "System.Collections.Generic", "System.IO", "System.Linq", "System.Net.Http", "System.Threading", "System.Threading.Tasks"]);
        }

        public string NamespaceAt(int at)
        {
            string ns = "";
            // Where ranges nest, the inner one has the longer full name, so the longest name is
            // the innermost. Outside all of them the result is "", the global namespace.
            foreach (var (start, end, name) in Namespaces)
                if (start <= at && at < end && name.Length > ns.Length)
                    ns = name;
            return ns;
        }

        /// <summary>
        /// In namespace A { class B { class C { } } }, B has depth 1 within one block and is top
        /// level; C has depth 2 within the same block and is not. Under a file-scoped namespace top
        /// level is depth 0.
        /// </summary>
        public bool IsTopLevel(int at) => _depth[at] == _blocks.Count(b => b.Start < at && at < b.End);

        public IEnumerable<string> Visible(string ns)
        {
            for (string n = ns; n.Length > 0; n = n.LastIndexOf('.') is var i and >= 0 ? n[..i] : "")
                yield return n;
            yield return "";
            foreach (string u in Usings)
                yield return u;
        }

        public int LineOf(int at) => Code.AsSpan(0, at).Count('\n') + 1;

        /// <summary>Comments and the literal text of strings and characters become spaces; line breaks stay.</summary>
        private static string Blank(string s)
        {
            var sb = new StringBuilder(s.Length);
            int i = 0;
            CodeText(s, ref i, sb, hole: false);
            return sb.ToString();
        }

        /// <summary>
        /// Copies code and blanks the rest. Within a hole it returns on the brace that ends the
        /// hole, without consuming it, so that the caller can blank it; elsewhere it runs to the
        /// end of the text.
        /// </summary>
        private static void CodeText(string s, ref int i, StringBuilder sb, bool hole)
        {
            int braces = 0;
            while (i < s.Length)
            {
                char c = s[i];
                if (c == '/' && i + 1 < s.Length && s[i + 1] == '/')
                {
                    while (i < s.Length && s[i] != '\n')
                        Space(s, ref i, sb);
                }
                else if (c == '/' && i + 1 < s.Length && s[i + 1] == '*')
                {
                    int end = s.IndexOf("*/", i + 2, StringComparison.Ordinal);
                    end = end < 0 ? s.Length : end + 2;
                    while (i < end)
                        Space(s, ref i, sb);
                }
                else if (c == '\'')
                {
                    // Characters must be blanked as strings are: a quoted double quote would open
                    // a string, and a quoted brace would shift every depth after it.
                    Space(s, ref i, sb);
                    while (i < s.Length && s[i] != '\'')
                    {
                        // Takes the backslash here and the escaped character below, so the middle
                        // quote of '\'' does not end the literal.
                        if (s[i] == '\\')
                            Space(s, ref i, sb);
                        Space(s, ref i, sb);
                    }
                    Space(s, ref i, sb);
                }
                else if (c is '"' or '$' or '@' && StringStart(s, i) is var (dollars, verbatim, quotes, length) && length > 0)
                {
                    for (int k = 0; k < length; k++)
                        Space(s, ref i, sb);
                    Literal(s, ref i, sb, dollars, verbatim, quotes);
                }
                else if (hole && c == '{')
                {
                    braces++;
                    sb.Append(s[i++]);
                }
                else if (hole && c == '}')
                {
                    // Braces opened within the hole, as in {new[] { 1 }.Length}, are counted off
                    // first; the one met at zero ends the hole.
                    if (braces-- == 0)
                        return;
                    sb.Append(s[i++]);
                }
                else
                    sb.Append(s[i++]);
            }
        }

        /// <summary>The opening of a string literal at <paramref name="i"/>: its $ count, @, quote count and length.</summary>
        private static (int Dollars, bool Verbatim, int Quotes, int Length)? StringStart(string s, int i)
        {
            int j = i, dollars = 0;
            bool verbatim = false;
            while (j < s.Length && (s[j] == '$' || s[j] == '@'))
            {
                if (s[j] == '$') dollars++; else verbatim = true;
                j++;
            }
            if (j >= s.Length || s[j] != '"' || (i > 0 && (char.IsLetterOrDigit(s[i - 1]) || s[i - 1] == '_') && j > i))
                return (0, false, 0, 0);
            int quotes = 0;
            while (j + quotes < s.Length && s[j + quotes] == '"')
                quotes++;
            if (quotes == 2 && !verbatim)
                return (dollars, verbatim, 1, j - i + 1); // "" is an empty string: open one, close one
            if (quotes == 2)
                quotes = 1;
            // The quote count returned is 1 or at least 3, never 2. For $""" it is 3 with a length
            // of 4, the $ included.
            return (dollars, verbatim, quotes >= 3 ? quotes : 1, j - i + (quotes >= 3 ? quotes : 1));
        }

        /// <summary>
        /// Starts just after the opening quotes and leaves the index just after the closing ones,
        /// or past the end if the literal is never closed.
        /// </summary>
        private static void Literal(string s, ref int i, StringBuilder sb, int dollars, bool verbatim, int quotes)
        {
            string close = new('"', quotes);
            while (i < s.Length)
            {
                if (quotes >= 3 && string.CompareOrdinal(s, i, close, 0, quotes) == 0)
                {
                    for (int k = 0; k < quotes; k++)
                        Space(s, ref i, sb);
                    return;
                }
                char c = s[i];
                // Both characters of an escape go together, so \" does not end the string.
                // Verbatim and raw strings have no such escapes.
                if (quotes == 1 && !verbatim && c == '\\')
                {
                    Space(s, ref i, sb);
                    Space(s, ref i, sb);
                    continue;
                }
                if (quotes == 1 && c == '"')
                {
                    // In a verbatim string a doubled quote is a quote in the text, not the end.
                    if (verbatim && i + 1 < s.Length && s[i + 1] == '"')
                    {
                        Space(s, ref i, sb);
                        Space(s, ref i, sb);
                        continue;
                    }
                    Space(s, ref i, sb);
                    return;
                }
                if (dollars == 1 && quotes == 1 && c == '{')
                {
                    // A doubled brace is a brace in the text and opens no hole.
                    if (i + 1 < s.Length && s[i + 1] == '{')
                    {
                        Space(s, ref i, sb);
                        Space(s, ref i, sb);
                        continue;
                    }
                    // The hole's own braces become spaces, this one here and its partner after
                    // CodeText returns, so they do not count towards the depth. Strings within the
                    // hole come back through CodeText to this method.
                    sb.Append(' ');
                    i++;
                    CodeText(s, ref i, sb, hole: true);
                    if (i < s.Length)
                        Space(s, ref i, sb);
                    continue;
                }
                Space(s, ref i, sb);
            }
        }

        private static void Space(string s, ref int i, StringBuilder sb)
        {
            // Past the end nothing is added but the index still moves, so callers may blank a
            // closing quote that is missing without a check of their own.
            if (i < s.Length)
                sb.Append(s[i] == '\n' ? '\n' : ' ');
            i++;
        }
    }
}
