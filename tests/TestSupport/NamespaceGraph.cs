/*
 * Builds a graph of which namespaces in a compiled assembly use which, and finds the cycles in it.
 * Read opens the file and lets the nested Scan walk the metadata twice, first to enter the
 * namespaces and then to add an arrow, with its reason, for each use of a type from another
 * namespace. After that the graph is only queried: Cycles and NamespacesInCycles rest on
 * StronglyConnected, and Describe and Print turn the results into text. Sorted collections and
 * ordinal comparison keep the output the same from run to run.
 */
using System;
using System.Collections.Generic;
using System.Collections.Immutable;
using System.IO;
using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using System.Text;

namespace TestSupport;

/// <summary>
/// Which namespaces of one compiled assembly use which, read from its metadata: base types,
/// interfaces, constraints, attributes, field and method signatures, locals, catch clauses and
/// every token in the method bodies (most dependencies are calls). Code in a nested or
/// compiler-made type counts for the top-level type around it. Linked into the engine's tests and
/// bench/NamespaceGraph.
/// </summary>
internal sealed class NamespaceGraph
{
    // from -> to -> every "Type.Member uses Type" that makes the arrow, sorted for stable output.
    private readonly SortedDictionary<string, SortedDictionary<string, SortedSet<string>>> _arrows = new(StringComparer.Ordinal);

    public string Name { get; }

    private NamespaceGraph(string name) => Name = name;

    /// <summary>
    /// Includes namespaces that use nothing, because each one is entered with an empty set of
    /// targets before arrows are added.
    /// </summary>
    public IEnumerable<string> Namespaces => _arrows.Keys;

    /// <summary>
    /// Counts pairs of namespaces, not uses: ten calls from A into B are still one arrow.
    /// </summary>
    public int ArrowCount
    {
        get
        {
            int count = 0;
            foreach (var targets in _arrows.Values) count += targets.Count;
            return count;
        }
    }

    /// <summary>The references that make the arrow from one namespace to another (empty if none).</summary>
    public IReadOnlyCollection<string> Reasons(string from, string to) =>
        _arrows.TryGetValue(from, out var targets) && targets.TryGetValue(to, out var reasons) ? reasons : Array.Empty<string>();

    /// <summary>Reads the assembly at <paramref name="path"/>; with a prefix, only namespaces that start with it count.</summary>
    public static NamespaceGraph Read(string path, string? namespacePrefix = null)
    {
        using var stream = File.OpenRead(path);
        using var pe = new PEReader(stream);
        var graph = new NamespaceGraph(Path.GetFileNameWithoutExtension(path));
        // The graph keeps only strings, so it stays usable after the reader and the stream are
        // closed on return.
        new Scan(pe, graph, namespacePrefix).Run();
        return graph;
    }

    /// <summary>
    /// One closed path per group of namespaces that reach each other, e.g. A, B, C, A; shortest
    /// through the group's first namespace.
    /// </summary>
    public List<List<string>> Cycles()
    {
        var cycles = new List<List<string>>();
        foreach (var group in StronglyConnected())
        {
            // A group of one is no cycle, since AddArrow drops uses within the same namespace.
            if (group.Count < 2) continue;
            // The search hands groups back in the order they leave its stack; sorting fixes which
            // namespace the printed loop starts from.
            group.Sort(StringComparer.Ordinal);
            cycles.Add(ShortestLoop(group[0], new HashSet<string>(group, StringComparer.Ordinal)));
        }
        return cycles;
    }

    /// <summary>Namespaces that lie on some cycle.</summary>
    public int NamespacesInCycles()
    {
        int count = 0;
        foreach (var group in StronglyConnected())
            if (group.Count > 1) count += group.Count;
        return count;
    }

    /// <summary>"A -> B -> A" and, for each arrow, one reference that makes it.</summary>
    public string Describe(List<string> cycle)
    {
        var text = new StringBuilder(string.Join(" -> ", cycle));
        // The path repeats its first namespace at the end, so A, B, C, A has four entries and
        // three arrows.
        for (int i = 0; i + 1 < cycle.Count; i++)
        {
            var reasons = Reasons(cycle[i], cycle[i + 1]);
            text.Append('\n').Append("  ").Append(cycle[i]).Append(" -> ").Append(cycle[i + 1])
                .Append(": ").Append(First(reasons));
            if (reasons.Count > 1) text.Append(" (and ").Append(reasons.Count - 1).Append(" more)");
        }
        return text.ToString();
    }

    /// <summary>Every namespace with the namespaces it uses, one line each, and the cycles if any.</summary>
    public string Print()
    {
        var text = new StringBuilder();
        text.Append(Name).Append(": ").Append(_arrows.Count).Append(" namespaces, ").Append(ArrowCount)
            .Append(" arrows, ").Append(NamespacesInCycles()).Append(" namespaces in cycles\n");
        // The targets are sorted by key, so two printed graphs can be compared line by line.
        foreach (var (from, targets) in _arrows)
            text.Append("  ").Append(from).Append(" -> ").Append(targets.Count == 0 ? "(nothing)" : string.Join(", ", targets.Keys)).Append('\n');
        foreach (var cycle in Cycles()) text.Append("cycle: ").Append(Describe(cycle)).Append('\n');
        return text.ToString();
    }

    /// <summary>
    /// Takes the first item in the collection's own order, which for a set of reasons is the
    /// ordinally smallest, or an empty string when there is none.
    /// </summary>
    private static string First(IReadOnlyCollection<string> items)
    {
        foreach (string item in items) return item;
        return "";
    }

    /// <summary>
    /// Leaves an existing entry alone, so the many types of one namespace can each call this
    /// without losing arrows.
    /// </summary>
    private void AddNamespace(string name)
    {
        if (!_arrows.ContainsKey(name)) _arrows[name] = new SortedDictionary<string, SortedSet<string>>(StringComparer.Ordinal);
    }

    /// <summary>
    /// Both namespaces must have been entered before: the lookup of the source throws otherwise,
    /// and the graph searches later look up the target in the same way.
    /// </summary>
    private void AddArrow(string from, string to, string reason)
    {
        if (from == to) return;
        var targets = _arrows[from];
        if (!targets.TryGetValue(to, out var reasons)) targets[to] = reasons = new SortedSet<string>(StringComparer.Ordinal);
        reasons.Add(reason);
    }

    // Tarjan's algorithm: groups in which every namespace reaches every other.
    private List<List<string>> StronglyConnected()
    {
        // index holds the order in which namespaces were first visited, and low the smallest index
        // known to be reachable while still on the stack.
        var index = new Dictionary<string, int>(StringComparer.Ordinal);
        var low = new Dictionary<string, int>(StringComparer.Ordinal);
        var stack = new Stack<string>();
        var onStack = new HashSet<string>(StringComparer.Ordinal);
        var groups = new List<List<string>>();

        void Visit(string node)
        {
            // The count is read before either entry is stored, so the first namespace gets 0, the
            // next 1, and so on.
            index[node] = low[node] = index.Count;
            stack.Push(node);
            onStack.Add(node);
            foreach (string next in _arrows[node].Keys)
            {
                if (!index.ContainsKey(next))
                {
                    Visit(next);
                    low[node] = Math.Min(low[node], low[next]);
                }
                else if (onStack.Contains(next))
                {
                    // Only namespaces still on the stack count; one that has left it belongs to a
                    // finished group that cannot lead back here.
                    low[node] = Math.Min(low[node], index[next]);
                }
            }
            // A lower value means that an earlier namespace is reachable, and that one will close
            // the group. With A -> B -> C -> A the indexes are 0, 1 and 2, low falls to 0 for all
            // three, and only A passes this test and pops C, B and A.
            if (low[node] != index[node]) return;
            var group = new List<string>();
            string member;
            do
            {
                member = stack.Pop();
                onStack.Remove(member);
                group.Add(member);
            } while (member != node);
            groups.Add(group);
        }

        // One start may not reach everything, so each namespace not yet visited begins a search of
        // its own.
        foreach (string node in _arrows.Keys)
            if (!index.ContainsKey(node)) Visit(node);
        return groups;
    }

    /// <summary>
    /// A breadth-first search from start: namespaces leave the queue in order of distance, so the
    /// first arrow found back to start closes a shortest loop.
    /// </summary>
    private List<string> ShortestLoop(string start, HashSet<string> group)
    {
        var cameFrom = new Dictionary<string, string>(StringComparer.Ordinal);
        var queue = new Queue<string>();
        queue.Enqueue(start);
        while (queue.Count > 0)
        {
            string node = queue.Dequeue();
            foreach (string next in _arrows[node].Keys)
            {
                // A path that leaves the group can never return to it, so following it would be
                // wasted work.
                if (!group.Contains(next)) continue;
                if (next == start)
                {
                    var path = new List<string> { start };
                    // Walks back from the last namespace and inserts each one right after start,
                    // which reverses the order: for A, B, C, A it inserts C and then B in front of
                    // it.
                    for (string at = node; at != start; at = cameFrom[at]) path.Insert(1, at);
                    path.Add(start);
                    return path;
                }
                // The first way to reach a namespace is a shortest one, so later ways must not
                // overwrite it.
                if (cameFrom.ContainsKey(next)) continue;
                cameFrom[next] = node;
                queue.Enqueue(next);
            }
        }
        // Cannot happen for a group of two or more from StronglyConnected, where each member can
        // reach start again.
        throw new InvalidOperationException(start + " is in a group but on no loop");
    }

    /// <summary>One pass over the metadata; the signature decoder reports the types it meets back here.</summary>
    private sealed class Scan : ISignatureTypeProvider<bool, object?>
    {
        /// <summary>
        /// Operand kind by opcode value, built once and shared, because UseBody must know how many
        /// bytes to step over after each instruction.
        /// </summary>
        private static readonly Dictionary<short, OperandType> Operands = ReadOperandTypes();

        private readonly PEReader _pe;
        private readonly MetadataReader _md;
        private readonly NamespaceGraph _graph;
        private readonly string? _prefix;
        /// <summary>
        /// A stored null is an answer too: the type was looked at and does not count.
        /// </summary>
        private readonly Dictionary<TypeDefinitionHandle, string?> _namespaceOf = new();
        /// <summary>
        /// The namespace and the member now being scanned. Run sets both before it calls anything
        /// that ends in UseType, which takes the source of the arrow and the text of the reason
        /// from them.
        /// </summary>
        private string _from = "";
        private string _user = "";

        public Scan(PEReader pe, NamespaceGraph graph, string? prefix)
        {
            _pe = pe;
            _md = pe.GetMetadataReader();
            _graph = graph;
            _prefix = prefix;
        }

        public void Run()
        {
            // A full pass of its own, so that both ends of an arrow already exist when the second
            // pass adds it, whatever order the types come in.
            foreach (var handle in _md.TypeDefinitions)
                if (NamespaceOf(handle) is string name) _graph.AddNamespace(name);

            foreach (var handle in _md.TypeDefinitions)
            {
                if (NamespaceOf(handle) is not string from) continue;
                _from = from;
                var type = _md.GetTypeDefinition(handle);
                string typeName = FullName(handle);

                _user = typeName;
                Use(type.BaseType);
                foreach (var i in type.GetInterfaceImplementations()) Use(_md.GetInterfaceImplementation(i).Interface);
                UseGenericParameters(type.GetGenericParameters());
                UseAttributes(type.GetCustomAttributes());

                foreach (var f in type.GetFields())
                {
                    var field = _md.GetFieldDefinition(f);
                    _user = typeName + "." + _md.GetString(field.Name);
                    field.DecodeSignature(this, null);
                    UseAttributes(field.GetCustomAttributes());
                }
                // Only attributes are read here; the property's type is met in the signatures of
                // its accessors, which are among the methods below.
                foreach (var p in type.GetProperties())
                {
                    var property = _md.GetPropertyDefinition(p);
                    _user = typeName + "." + _md.GetString(property.Name);
                    UseAttributes(property.GetCustomAttributes());
                }
                foreach (var m in type.GetMethods())
                {
                    var method = _md.GetMethodDefinition(m);
                    _user = typeName + "." + _md.GetString(method.Name);
                    method.DecodeSignature(this, null);
                    UseGenericParameters(method.GetGenericParameters());
                    UseAttributes(method.GetCustomAttributes());
                    foreach (var p in method.GetParameters()) UseAttributes(_md.GetParameter(p).GetCustomAttributes());
                    // An address of 0 marks a method without a body, such as an abstract one.
                    if (method.RelativeVirtualAddress != 0) UseBody(_pe.GetMethodBody(method.RelativeVirtualAddress));
                }
            }
        }

        private void UseBody(MethodBodyBlock body)
        {
            if (!body.LocalSignature.IsNil) _md.GetStandaloneSignature(body.LocalSignature).DecodeLocalSignature(this, null);
            // Finally, fault and filter regions have no catch type; their nil handle is ignored by
            // Use.
            foreach (var region in body.ExceptionRegions) Use(region.CatchType);

            var il = body.GetILReader();
            while (il.RemainingBytes > 0)
            {
                short code = il.ReadByte();
                // 0xFE announces a two-byte opcode. The cast to short makes the value negative,
                // just as OpCode.Value has it: 0xFE01 becomes -511 in both.
                if (code == 0xFE) code = (short)(0xFE00 | il.ReadByte());
                // Without the operand's size the next instruction cannot be found, so an unknown
                // opcode stops the scan instead of letting it read operands as code.
                if (!Operands.TryGetValue(code, out var operand))
                    throw new BadImageFormatException($"unknown opcode 0x{code:X} in {_user}");
                switch (operand)
                {
                    case OperandType.InlineNone: break;
                    case OperandType.ShortInlineBrTarget:
                    case OperandType.ShortInlineI:
                    case OperandType.ShortInlineVar: il.Offset += 1; break;
                    case OperandType.InlineVar: il.Offset += 2; break;
                    case OperandType.InlineI8:
                    case OperandType.InlineR: il.Offset += 8; break;
                    case OperandType.InlineSwitch:
                        int targets = il.ReadInt32(); // read first: `Offset +=` would take the offset before the count
                        // Each target takes four bytes, so a switch with 3 targets skips 12 bytes
                        // after its count.
                        il.Offset += 4 * targets;
                        break;
                    case OperandType.InlineField:
                    case OperandType.InlineMethod:
                    case OperandType.InlineTok:
                    case OperandType.InlineType:
                    // These operands are four-byte metadata tokens; reading one also moves the
                    // reader on to the next instruction.
                    case OperandType.InlineSig: Use(MetadataTokens.EntityHandle(il.ReadInt32())); break;
                    default: il.Offset += 4; break; // branch targets, int32 and float32 constants, string tokens
                }
            }
        }

        /// <summary>
        /// Collects the opcodes from the public static fields of OpCodes, keyed by the same short
        /// value that UseBody puts together.
        /// </summary>
        private static Dictionary<short, OperandType> ReadOperandTypes()
        {
            var operands = new Dictionary<short, OperandType>();
            foreach (var field in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
                if (field.GetValue(null) is OpCode op) operands[op.Value] = op.OperandType;
            return operands;
        }

        /// <summary>
        /// An attribute counts through the type that declares its constructor. Its arguments are
        /// not decoded, so a type named only in a typeof argument makes no arrow.
        /// </summary>
        private void UseAttributes(CustomAttributeHandleCollection attributes)
        {
            foreach (var a in attributes) Use(_md.GetCustomAttribute(a).Constructor);
        }

        private void UseGenericParameters(GenericParameterHandleCollection parameters)
        {
            foreach (var p in parameters)
                foreach (var c in _md.GetGenericParameter(p).GetConstraints())
                    Use(_md.GetGenericParameterConstraint(c).Type);
        }

        /// <summary>
        /// Follows a handle to the types of this assembly behind it. Members lead to their
        /// declaring type, while signatures are decoded with this object as provider and come back
        /// through GetTypeFromDefinition.
        /// </summary>
        private void Use(EntityHandle handle)
        {
            if (handle.IsNil) return;
            switch (handle.Kind)
            {
                case HandleKind.TypeDefinition: UseType((TypeDefinitionHandle)handle); break;
                case HandleKind.TypeSpecification: _md.GetTypeSpecification((TypeSpecificationHandle)handle).DecodeSignature(this, null); break;
                case HandleKind.FieldDefinition: UseType(_md.GetFieldDefinition((FieldDefinitionHandle)handle).GetDeclaringType()); break;
                case HandleKind.MethodDefinition: UseType(_md.GetMethodDefinition((MethodDefinitionHandle)handle).GetDeclaringType()); break;
                // The parent may be a type specification, as for a member of a generic type built
                // over one of our types, so it goes through Use again.
                case HandleKind.MemberReference: Use(_md.GetMemberReference((MemberReferenceHandle)handle).Parent); break;
                case HandleKind.MethodSpecification:
                    var spec = _md.GetMethodSpecification((MethodSpecificationHandle)handle);
                    // A generic call uses both the method's declaring type and the type arguments,
                    // which only the specification's own signature holds.
                    Use(spec.Method);
                    spec.DecodeSignature(this, null);
                    break;
                case HandleKind.StandaloneSignature:
                    var signature = _md.GetStandaloneSignature((StandaloneSignatureHandle)handle);
                    // Signatures of locals are decoded by UseBody, so only method signatures, as
                    // used by indirect calls, are handled here.
                    if (signature.GetKind() == StandaloneSignatureKind.Method) signature.DecodeMethodSignature(this, null);
                    break;
                default: break; // types and members of other assemblies cannot close a cycle here
            }
        }

        /// <summary>
        /// Both ends go through NamespaceOf, so nested types count for their outermost type, while
        /// the reason still gives the full nested name.
        /// </summary>
        private void UseType(TypeDefinitionHandle handle)
        {
            if (NamespaceOf(handle) is string to) _graph.AddArrow(_from, to, _user + " uses " + FullName(handle));
        }

        // The namespace a type counts for, or null when it is not ours: outside the prefix, or
        // made by the compiler or a generator at the top level (<Module>, embedded attributes,
        // private details, generated regular expressions).
        private string? NamespaceOf(TypeDefinitionHandle handle)
        {
            if (_namespaceOf.TryGetValue(handle, out string? cached)) return cached;
            var type = _md.GetTypeDefinition(handle);
            var outer = type.GetDeclaringType();
            string? name;
            // Nested types take the answer of the type around them. This comes before the
            // compiler-made test, so a closure class inside an ordinary type still counts for that
            // type.
            if (!outer.IsNil) name = NamespaceOf(outer);
            else
            {
                name = _md.GetString(type.Namespace);
                if (name.Length == 0 || IsCompilerMade(type) || (_prefix != null && !name.StartsWith(_prefix, StringComparison.Ordinal))) name = null;
            }
            _namespaceOf[handle] = name;
            return name;
        }

        /// <summary>
        /// Looks only at attributes whose constructor lies in a type from another assembly, and
        /// compares the type's simple name without its namespace.
        /// </summary>
        private bool IsCompilerMade(TypeDefinition type)
        {
            foreach (var a in type.GetCustomAttributes())
            {
                var ctor = _md.GetCustomAttribute(a).Constructor;
                if (ctor.Kind != HandleKind.MemberReference) continue;
                var parent = _md.GetMemberReference((MemberReferenceHandle)ctor).Parent;
                if (parent.Kind != HandleKind.TypeReference) continue;
                string name = _md.GetString(_md.GetTypeReference((TypeReferenceHandle)parent).Name);
                if (name is "CompilerGeneratedAttribute" or "GeneratedCodeAttribute") return true;
            }
            return false;
        }

        /// <summary>
        /// Gives Namespace.Outer+Inner for a nested type; the namespace is taken from the outermost
        /// type.
        /// </summary>
        private string FullName(TypeDefinitionHandle handle)
        {
            var type = _md.GetTypeDefinition(handle);
            var outer = type.GetDeclaringType();
            string name = _md.GetString(type.Name);
            return outer.IsNil ? _md.GetString(type.Namespace) + "." + name : FullName(outer) + "+" + name;
        }

        /// <summary>
        /// The decoder wants a value for each type it meets. The work here is the call to UseType;
        /// the false returned is never looked at.
        /// </summary>
        public bool GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind)
        {
            UseType(handle);
            return false;
        }

        /// <summary>
        /// A specification nested in a signature is decoded in turn, so types of ours inside it are
        /// reported as well.
        /// </summary>
        public bool GetTypeFromSpecification(MetadataReader reader, object? genericContext, TypeSpecificationHandle handle, byte rawTypeKind)
        {
            reader.GetTypeSpecification(handle).DecodeSignature(this, genericContext);
            return false;
        }

        /// <summary>
        /// Types from other assemblies and primitives make no arrow. For the composed types below,
        /// the decoder has already reported the element types and type arguments by the time it
        /// calls these methods, so nothing is left to record.
        /// </summary>
        public bool GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind) => false;
        public bool GetPrimitiveType(PrimitiveTypeCode typeCode) => false;
        public bool GetSZArrayType(bool elementType) => false;
        public bool GetArrayType(bool elementType, ArrayShape shape) => false;
        public bool GetByReferenceType(bool elementType) => false;
        public bool GetPointerType(bool elementType) => false;
        public bool GetPinnedType(bool elementType) => false;
        public bool GetGenericInstantiation(bool genericType, ImmutableArray<bool> typeArguments) => false;
        public bool GetGenericTypeParameter(object? genericContext, int index) => false;
        public bool GetGenericMethodParameter(object? genericContext, int index) => false;
        public bool GetFunctionPointerType(MethodSignature<bool> signature) => false;
        public bool GetModifiedType(bool modifier, bool unmodifiedType, bool isRequired) => false;
    }
}
