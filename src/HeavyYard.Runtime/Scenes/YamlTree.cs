/*
 * Turns YAML text into a tree of nodes that know their line and column, and refuses input outside
 * a strict subset or over the limits. ReadFile checks the file on disk and hands its text to Read,
 * which pulls parser events one by one. Read keeps the open collections on a stack, and its local
 * function Attach hangs each new node under the top one. Refusals and parser failures leave as
 * SceneLoadException. Callers then walk the tree through Items, Pairs and Get.
 */
using YamlDotNet.Core;
using YamlDotNet.Core.Events;

namespace HeavyYard.Runtime.Scenes;

public enum YamlKind { Scalar, Sequence, Mapping }

/// <summary>A node of a scene file with its line, read from the parser's events (no object graph of YamlDotNet's own).</summary>
public sealed class YamlTree
{
    internal YamlTree(YamlKind kind, int line, int column) { Kind = kind; Line = line; Column = column; }

    public YamlKind Kind { get; }
    public int Line { get; }
    public int Column { get; }
    /// <summary>Scalar text; null for collections.</summary>
    public string? Value { get; internal set; }
    /// <summary>Written in quotes, so never read as null.</summary>
    public bool Quoted { get; internal set; }
    // Only a sequence has items and only a mapping pairs: the lists are made for those alone, since
    // most nodes are scalars and the scenes' trees stay cached (two empty lists cost more than the node).
    private List<YamlTree>? _items;
    private List<KeyValuePair<YamlTree, YamlTree>>? _pairs;

    /// <summary>
    /// A node without the list gives a shared empty array, so callers can loop without checking
    /// Kind first.
    /// </summary>
    public IReadOnlyList<YamlTree> Items => (IReadOnlyList<YamlTree>?)_items ?? Array.Empty<YamlTree>();
    public IReadOnlyList<KeyValuePair<YamlTree, YamlTree>> Pairs => (IReadOnlyList<KeyValuePair<YamlTree, YamlTree>>?)_pairs ?? Array.Empty<KeyValuePair<YamlTree, YamlTree>>();

    /// <summary>A plain ~, null or empty scalar.</summary>
    public bool IsNull => Kind == YamlKind.Scalar && !Quoted && (Value is "" or "~" or "null" or "Null" or "NULL");

    /// <summary>
    /// Scans the pairs in file order with an exact, case-sensitive match. Null means the key is
    /// absent or this node is no mapping; a key written with a null value gives a node whose IsNull
    /// is true.
    /// </summary>
    public YamlTree? Get(string key)
    {
        if (_pairs != null)
            foreach (var kv in _pairs) if (kv.Key.Value == key) return kv.Value;
        return null;
    }

    /// <summary>
    /// Kind is not checked here: Attach chooses the overload that suits the parent's kind.
    /// </summary>
    internal void Add(YamlTree item) => (_items ??= new List<YamlTree>()).Add(item);

    internal void Add(YamlTree key, YamlTree value) => (_pairs ??= new List<KeyValuePair<YamlTree, YamlTree>>()).Add(new KeyValuePair<YamlTree, YamlTree>(key, value));

    public string Describe() => Kind switch
    {
        YamlKind.Scalar => IsNull ? "null" : $"'{Value}'",
        YamlKind.Sequence => "a list",
        _ => "a mapping",
    };
}

/// <summary>Limits that keep a hostile or broken file from exhausting the game.</summary>
public sealed class YamlLimits
{
    /// <summary>
    /// ReadFile holds this against the size in bytes, Read against the length in characters.
    /// </summary>
    public long MaxFileBytes { get; init; } = 4 * 1024 * 1024;
    /// <summary>
    /// Counts collections open at once, not scalars: with 64, the 65th nested list or mapping is
    /// refused.
    /// </summary>
    public int MaxDepth { get; init; } = 64;
    /// <summary>
    /// Keys count as well: a file holding just "a: 1" has three nodes, the mapping, the key and the
    /// value.
    /// </summary>
    public int MaxNodes { get; init; } = 400_000;
    public int MaxScalarLength { get; init; } = 64 * 1024;

    public static readonly YamlLimits Default = new();
}

/// <summary>Reads one YAML document into a <see cref="YamlTree"/>, strictly: no anchors, aliases, tags or repeated keys.</summary>
public static class YamlReader
{
    public static YamlTree ReadFile(string path, string displayName, YamlLimits? limits = null)
    {
        limits ??= YamlLimits.Default;
        var info = new FileInfo(path);
        if (!info.Exists) throw new SceneLoadException("file not found", displayName);
        // Tested on the size on disk, before the text is read into memory.
        if (info.Length > limits.MaxFileBytes)
            throw new SceneLoadException($"file is larger than {limits.MaxFileBytes} bytes", displayName);
        string text;
        // The file can still vanish or be locked after the checks above, so the read reports its
        // own failures.
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            throw new SceneLoadException("cannot read file: " + e.Message, displayName);
        }
        return Read(text, displayName, limits);
    }

    public static YamlTree Read(string text, string displayName, YamlLimits? limits = null)
    {
        limits ??= YamlLimits.Default;
        if (text.Length > limits.MaxFileBytes) throw new SceneLoadException($"file is larger than {limits.MaxFileBytes} bytes", displayName);
        var parser = new Parser(new StringReader(text));
        var stack = new Stack<YamlTree>();
        // One entry per open collection, in step with the stack. In a mapping, null means that the
        // next node is a key: for "a: 1", a arrives and is held here, then 1 arrives, the pair is
        // added and the entry is null again. For a sequence it stays null.
        var pendingKey = new Stack<YamlTree?>();
        YamlTree? root = null;
        int nodes = 0, documents = 0, lastLine = 1;
        // Also in step with the stack; a collection in block style has no bracket to blame and is
        // entered as (0, ' ').
        var openFlow = new Stack<(int Line, char Bracket)>();
        // The same keys and values recur thousands of times in a file; its tree keeps one copy of each.
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            while (parser.MoveNext())
            {
                var ev = parser.Current!;
                int line = (int)ev.Start.Line, col = (int)ev.Start.Column;
                lastLine = line;
                switch (ev)
                {
                    case StreamStart or StreamEnd or DocumentEnd:
                        break;
                    case DocumentStart:
                        if (++documents > 1) throw new SceneLoadException("only one document per file", displayName, line);
                        break;
                    case AnchorAlias alias:
                        throw new SceneLoadException("aliases are not supported", displayName, line, "*" + alias.Value);
                    // Scalars and collection starts are node events too, so the anchor and tag
                    // cases must stand before theirs.
                    case NodeEvent ne when !ne.Anchor.IsEmpty:
                        throw new SceneLoadException("anchors are not supported", displayName, line, "&" + ne.Anchor);
                    case NodeEvent ne when !ne.Tag.IsEmpty && !ne.Tag.IsNonSpecific:
                        throw new SceneLoadException("tags are not supported", displayName, line, ne.Tag.Value);
                    case Scalar s:
                        {
                            if (s.Value.Length > limits.MaxScalarLength)
                                throw new SceneLoadException($"value longer than {limits.MaxScalarLength} characters", displayName, line);
                            if (!texts.TryGetValue(s.Value, out var value)) texts[s.Value] = value = s.Value;
                            // Every style but plain counts as quoted, block text included: a bare
                            // ~ is null, while '~' is a text of one character.
                            var n = new YamlTree(YamlKind.Scalar, line, col) { Value = value, Quoted = s.Style is not ScalarStyle.Plain };
                            Count(ref nodes, limits, displayName, line);
                            Attach(n);
                            break;
                        }
                    case SequenceStart:
                    case MappingStart:
                        {
                            var n = new YamlTree(ev is SequenceStart ? YamlKind.Sequence : YamlKind.Mapping, line, col);
                            Count(ref nodes, limits, displayName, line);
                            if (stack.Count >= limits.MaxDepth)
                                throw new SceneLoadException($"nesting deeper than {limits.MaxDepth} levels", displayName, line);
                            // Must come before the push: Attach takes the top of the stack as the
                            // parent, which would otherwise be the node itself.
                            Attach(n);
                            stack.Push(n);
                            pendingKey.Push(null);
                            bool flow = ev is SequenceStart { Style: SequenceStyle.Flow } or MappingStart { Style: MappingStyle.Flow };
                            openFlow.Push(flow ? (line, ev is SequenceStart ? '[' : '{') : (0, ' '));
                            break;
                        }
                    case SequenceEnd:
                    case MappingEnd:
                        // The three stacks drop together. The parent's pending key needs no care
                        // here, as Attach settled it when this collection started.
                        stack.Pop();
                        pendingKey.Pop();
                        openFlow.Pop();
                        break;
                }
            }
        }
        catch (YamlException e)
        {
            throw Malformed(Clean(e.Message), (int)e.Start.Line);
        }
        catch (Exception e) when (e is not (SceneLoadException or OutOfMemoryException))
        {
            // The scanner throws plain exceptions for some broken input (an unclosed '[' or '{').
            throw Malformed(e.Message, int.MaxValue);
        }
        // A text with no document in it, such as an empty file, reads as an empty mapping.
        return root ?? new YamlTree(YamlKind.Mapping, 1, 1);

        // A failure at the end of the text with a bracket still open is that bracket's fault.
        SceneLoadException Malformed(string reason, int line)
        {
            int lines = 1;
            foreach (char ch in text) if (ch == '\n') lines++;
            foreach (var (openLine, bracket) in openFlow)
                if (bracket != ' ' && line >= lines - 1)
                    return new SceneLoadException($"malformed YAML: the '{bracket}' opened here is never closed ({reason})", displayName, openLine);
            return new SceneLoadException("malformed YAML: " + reason, displayName, Math.Clamp(line, 1, Math.Max(lines, 1)));
        }

        void Attach(YamlTree n)
        {
            if (stack.Count == 0) { root = n; return; }
            var parent = stack.Peek();
            if (parent.Kind == YamlKind.Sequence) { parent.Add(n); return; }
            // Both branches below push an entry back, which keeps this stack as deep as the other
            // two.
            var key = pendingKey.Pop();
            if (key == null)
            {
                if (n.Kind != YamlKind.Scalar) throw new SceneLoadException("a key must be a plain name", displayName, n.Line);
                // Keys compare by text alone, so a and "a" clash. A held key joins Pairs only once
                // its value arrives.
                foreach (var kv in parent.Pairs)
                    if (kv.Key.Value == n.Value) throw new SceneLoadException("key appears twice", displayName, n.Line, n.Value);
                pendingKey.Push(n);
            }
            else
            {
                parent.Add(key, n);
                pendingKey.Push(null);
            }
        }
    }

    private static void Count(ref int nodes, YamlLimits limits, string file, int line)
    {
        // Exactly MaxNodes nodes pass; the next one throws before it is attached.
        if (++nodes > limits.MaxNodes) throw new SceneLoadException($"more than {limits.MaxNodes} values in one file", file, line);
    }

    private static string Clean(string message)
    {
        // YamlDotNet puts the position in front; ours is in the prefix already.
        int i = message.IndexOf("): ", StringComparison.Ordinal);
        // Skips the three characters found: "(Line: 3): bad" becomes "bad". A message that does
        // not start with a parenthesis is returned whole.
        return i >= 0 && message.StartsWith('(') ? message[(i + 3)..] : message;
    }
}
