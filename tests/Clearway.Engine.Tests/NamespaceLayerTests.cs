/*
 * Checks the layering of the engine's namespaces from its compiled metadata and method bodies.
 * Read walks every type definition, gathers the engine types it names through TypeCollector for
 * signatures and Tokens for instructions, and keeps the uses that cross from one namespace to
 * another. The tests share that one list: one turns it into a graph and looks for cycles with
 * StronglyConnected, one fixes the bottom and top layers, and one makes sure the reading found
 * enough for the others to mean anything.
 */
using System.Collections.Immutable;
using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Clearway.Engine.Tests;

/// <summary>
/// The engine's namespaces form layers: read from the built assembly, every use of one engine type by another
/// (in a signature, a base type, a field, a local, a constraint, or an instruction of a method body), between
/// types of two namespaces, must point one way only.
/// </summary>
public class NamespaceLayerTests
{
    /// <summary>
    /// Cut from the front of names, so Clearway.Engine.Core becomes "Core". Types directly in the
    /// root keep the full name and form a layer of their own.
    /// </summary>
    private const string Root = "Clearway.Engine";

    /// <summary>One use: a type of one namespace naming a type of another.</summary>
    private readonly record struct Use(string From, string To, string User, string Used);

    /// <summary>
    /// Read on first use and then shared by the tests. SceneObject serves only to find the
    /// assembly.
    /// </summary>
    private static readonly Lazy<List<Use>> Uses = new(() => Read(typeof(SceneObject).Assembly.Location));

    [Fact]
    public void No_namespace_reaches_back_to_one_that_reaches_it()
    {
        var uses = Uses.Value;
        // Only namespaces that use another become keys; one that is merely used appears just as a
        // target.
        var graph = uses.GroupBy(u => u.From).ToDictionary(g => g.Key, g => g.Select(u => u.To).ToHashSet());
        // Each namespace lies in exactly one component, and one alone is no cycle, since uses
        // within a namespace are never recorded. Two or more in a component all reach each other.
        var cycles = StronglyConnected(graph).Where(c => c.Count > 1).ToList();

        // For each pair inside a cycle the message shows one example and counts the rest: five
        // uses give one line ending in "(and 4 more)".
        Assert.True(cycles.Count == 0, "Namespaces that reach each other:\n" + string.Join("\n", cycles.Select(c =>
            "  " + string.Join(", ", c.Order()) + "\n" + string.Join("\n", uses
                .Where(u => c.Contains(u.From) && c.Contains(u.To))
                .GroupBy(u => (u.From, u.To)).Select(g => $"    {g.Key.From} -> {g.Key.To}: {g.First().User} uses {g.First().Used}" + (g.Count() > 1 ? $" (and {g.Count() - 1} more)" : ""))))));
    }

    [Fact]
    public void Core_is_at_the_bottom_and_hosting_at_the_top()
    {
        var uses = Uses.Value;
        // Core may lean on the root namespace and nothing else.
        Assert.Empty(uses.Where(u => u.From == "Core" && u.To != Root).Select(u => $"{u.User} uses {u.Used}").Distinct());
        Assert.Empty(uses.Where(u => u.To == "Hosting").Select(u => $"{u.User} uses {u.Used}").Distinct());
    }

    /// <summary>The namespaces the engine's assembly declares types in, each with its types.</summary>
    [Fact]
    public void The_reading_sees_the_engine_s_namespaces_and_their_uses()
    {
        var uses = Uses.Value;
        // A reader that missed the method bodies or the signatures would find next to nothing here.
        Assert.Contains(uses, u => u.From == "Rendering" && u.To == "Core");
        Assert.Contains(uses, u => u.From == "Hosting" && u.To == "Input");
        // The two tests above look for what must be absent and would pass on an empty list, so
        // this sets a floor on what was read.
        Assert.True(uses.Select(u => u.From).Distinct().Count() >= 8);
    }

    private static List<Use> Read(string assemblyPath)
    {
        // The metadata reader works only while the stream and PE reader are open. The result holds
        // plain strings, so it outlives both.
        using var stream = File.OpenRead(assemblyPath);
        using var pe = new PEReader(stream);
        var md = pe.GetMetadataReader();
        var uses = new List<Use>();
        var signatures = new TypeCollector(md);

        // Nested types are listed here too, including those the compiler makes for lambdas and
        // iterators, so their bodies are read like any other.
        foreach (var handle in md.TypeDefinitions)
        {
            var type = md.GetTypeDefinition(handle);
            string? from = NamespaceOf(md, handle);
            if (from == null) continue;
            string user = NameOf(md, handle);
            // A set for each type: however often a type names another, that makes one use.
            var used = new HashSet<TypeDefinitionHandle>();

            void AddType(EntityHandle h)
            {
                // An interface has no base type, which arrives here as a nil handle.
                if (h.IsNil) return;
                switch (h.Kind)
                {
                    case HandleKind.TypeDefinition: used.Add((TypeDefinitionHandle)h); break;
                    // A specification is a signature, such as a generic instantiation or an array,
                    // and may name several types. A reference to another assembly's type matches
                    // neither case and adds nothing.
                    case HandleKind.TypeSpecification: used.UnionWith(md.GetTypeSpecification((TypeSpecificationHandle)h).DecodeSignature(signatures, null)); break;
                }
            }

            void AddMember(EntityHandle h)
            {
                switch (h.Kind)
                {
                    case HandleKind.MethodDefinition:
                    {
                        var m = md.GetMethodDefinition((MethodDefinitionHandle)h);
                        // A call counts both the type that declares the method and the types in
                        // its signature, even if the caller never names the latter.
                        used.Add(m.GetDeclaringType());
                        AddMethodSignature(m.Signature);
                        break;
                    }
                    case HandleKind.FieldDefinition:
                    {
                        var f = md.GetFieldDefinition((FieldDefinitionHandle)h);
                        used.Add(f.GetDeclaringType());
                        used.UnionWith(f.DecodeSignature(signatures, null));
                        break;
                    }
                    case HandleKind.MemberReference:
                    {
                        // Members of generic instantiations come this way, the engine's own
                        // included. The parent of a call on List<SceneObject> therefore yields
                        // SceneObject.
                        var r = md.GetMemberReference((MemberReferenceHandle)h);
                        AddType(r.Parent);
                        // Field and method signatures are laid out differently, so the kind
                        // decides which decoder may read the blob.
                        if (r.GetKind() == MemberReferenceKind.Method) AddMethodSignature(r.Signature);
                        else used.UnionWith(r.DecodeFieldSignature(signatures, null));
                        break;
                    }
                    case HandleKind.MethodSpecification:
                    {
                        var s = md.GetMethodSpecification((MethodSpecificationHandle)h);
                        // A generic method call is the open method plus its type arguments:
                        // AddComponent<UiButton>() counts what AddComponent names and UiButton as
                        // well.
                        AddMember(s.Method);
                        foreach (var t in s.DecodeSignature(signatures, null)) used.UnionWith(t);
                        break;
                    }
                    default: AddType(h); break;
                }
            }

            void AddMethodSignature(BlobHandle blob)
            {
                // Decoding from the blob lets method definitions and member references share this
                // path.
                var reader = md.GetBlobReader(blob);
                var sig = new SignatureDecoder<IEnumerable<TypeDefinitionHandle>, object?>(signatures, md, null).DecodeMethodSignature(ref reader);
                used.UnionWith(sig.ReturnType);
                foreach (var p in sig.ParameterTypes) used.UnionWith(p);
            }

            // First what the type declares, then its methods with their bodies.
            AddType(type.BaseType);
            foreach (var i in type.GetInterfaceImplementations()) AddType(md.GetInterfaceImplementation(i).Interface);
            foreach (var g in type.GetGenericParameters())
                foreach (var c in md.GetGenericParameter(g).GetConstraints()) AddType(md.GetGenericParameterConstraint(c).Type);
            foreach (var f in type.GetFields()) used.UnionWith(md.GetFieldDefinition(f).DecodeSignature(signatures, null));
            foreach (var p in type.GetProperties())
            {
                var sig = md.GetPropertyDefinition(p).DecodeSignature(signatures, null);
                used.UnionWith(sig.ReturnType);
                // Only indexers have parameters here.
                foreach (var t in sig.ParameterTypes) used.UnionWith(t);
            }
            foreach (var e in type.GetEvents()) AddType(md.GetEventDefinition(e).Type);
            foreach (var mh in type.GetMethods())
            {
                var m = md.GetMethodDefinition(mh);
                AddMethodSignature(m.Signature);
                foreach (var g in m.GetGenericParameters())
                    foreach (var c in md.GetGenericParameter(g).GetConstraints()) AddType(md.GetGenericParameterConstraint(c).Type);
                // Abstract, interface and extern methods have no IL body, and their address is 0.
                if (m.RelativeVirtualAddress == 0) continue;
                var body = pe.GetMethodBody(m.RelativeVirtualAddress);
                if (!body.LocalSignature.IsNil)
                    foreach (var local in md.GetStandaloneSignature(body.LocalSignature).DecodeLocalSignature(signatures, null)) used.UnionWith(local);
                foreach (var token in Tokens(body.GetILBytes() ?? []))
                {
                    // Operand tokens can also be references to outside types or standalone
                    // signatures; this test leaves those out.
                    var h = MetadataTokens.EntityHandle(token);
                    if (h.Kind is HandleKind.TypeDefinition or HandleKind.TypeSpecification or HandleKind.MethodDefinition or HandleKind.FieldDefinition
                        or HandleKind.MemberReference or HandleKind.MethodSpecification)
                        AddMember(h);
                }
            }

            foreach (var u in used)
            {
                // Drops types outside the root and uses within one namespace, so the graph never
                // has an edge from a node to itself.
                if (NamespaceOf(md, u) is not string to || to == from) continue;
                uses.Add(new Use(from, to, user, NameOf(md, u)));
            }
        }
        return uses;
    }

    /// <summary>The namespace of a type (a nested type's is its outermost type's), below the root; null for the compiler's own types.</summary>
    private static string? NamespaceOf(MetadataReader md, TypeDefinitionHandle handle)
    {
        // Metadata leaves a nested type's own namespace empty, so the outermost type has to be
        // found first.
        var type = md.GetTypeDefinition(handle);
        while (type.IsNested) type = md.GetTypeDefinition(type.GetDeclaringType());
        string ns = md.GetString(type.Namespace);
        if (ns.Length == 0) return null;
        // The dot in the prefix keeps out a namespace that merely begins with the same letters.
        // Deeper ones stay whole: below the root, A.B is a layer apart from A.
        return ns == Root ? Root : ns.StartsWith(Root + ".", StringComparison.Ordinal) ? ns[(Root.Length + 1)..] : null;
    }

    private static string NameOf(MetadataReader md, TypeDefinitionHandle handle)
    {
        var type = md.GetTypeDefinition(handle);
        string name = md.GetString(type.Name);
        // Builds outward in: the outermost type brings the namespace, then each nested name
        // follows after a dot.
        return type.IsNested ? NameOf(md, type.GetDeclaringType()) + "." + name : md.GetString(type.Namespace) + "." + name;
    }

    /// <summary>
    /// Maps each instruction's code to the kind of operand after it, which gives its length.
    /// Two-byte codes are negative as a short: FE 01 is -511.
    /// </summary>
    private static readonly Dictionary<short, OperandType> OperandTypes = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value, o => o.OperandType);

    /// <summary>The metadata tokens among the operands of a method body's instructions.</summary>
    private static IEnumerable<int> Tokens(byte[] il)
    {
        // No step in the loop header: each pass moves i past one whole instruction. A wrong length
        // would make operand bytes be read as instructions.
        for (int i = 0; i < il.Length;)
        {
            // FE marks a two-byte code. The cast gives the same negative number that OpCode.Value
            // holds, so the lookup matches.
            short code = il[i] == 0xFE ? (short)(0xFE00 | il[i + 1]) : il[i];
            i += il[i] == 0xFE ? 2 : 1;
            var operand = OperandTypes[code];
            switch (operand)
            {
                case OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineTok or OperandType.InlineType or OperandType.InlineSig:
                    // The token is read before i moves past it.
                    yield return BitConverter.ToInt32(il, i);
                    i += 4;
                    break;
                case OperandType.InlineNone: break;
                case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar: i += 1; break;
                case OperandType.InlineVar: i += 2; break;
                case OperandType.InlineI8 or OperandType.InlineR: i += 8; break;
                // A count followed by that many four-byte targets: three targets take 4 + 12 = 16
                // bytes.
                case OperandType.InlineSwitch: i += 4 + 4 * BitConverter.ToInt32(il, i); break;
                // The remaining operands take four bytes, among them long branches, integers and
                // string tokens; a string token names no type and is not returned.
                default: i += 4; break;
            }
        }
    }

    /// <summary>Tarjan's strongly connected components.</summary>
    private static List<HashSet<string>> StronglyConnected(Dictionary<string, HashSet<string>> graph)
    {
        // index is the order of first visit; low is the smallest index found to be reachable among
        // nodes still on the stack. The set on mirrors the stack for quick lookup.
        var index = new Dictionary<string, int>();
        var low = new Dictionary<string, int>();
        var stack = new Stack<string>();
        var on = new HashSet<string>();
        var result = new List<HashSet<string>>();
        int next = 0;

        void Visit(string v)
        {
            index[v] = low[v] = next++;
            stack.Push(v);
            on.Add(v);
            // A namespace that uses no other has no entry in the graph and counts as having no
            // edges.
            foreach (var w in graph.GetValueOrDefault(v) ?? [])
            {
                if (!index.ContainsKey(w)) { Visit(w); low[v] = Math.Min(low[v], low[w]); }
                else if (on.Contains(w)) low[v] = Math.Min(low[v], index[w]);
            }
            // Only the first-visited node of a component keeps low equal to index; the others stay
            // on the stack for it. With A -> B, B -> A and B -> C, C comes off alone, B drops to
            // A's index 0, and A then takes off B and itself as one component.
            if (low[v] != index[v]) return;
            var component = new HashSet<string>();
            string x;
            do { x = stack.Pop(); on.Remove(x); component.Add(x); } while (x != v);
            result.Add(component);
        }

        // Targets are added because some namespaces are only used. Sorting makes the visits start
        // in the same order on every run.
        foreach (var v in graph.Keys.Concat(graph.Values.SelectMany(s => s)).Distinct().Order().ToList())
            if (!index.ContainsKey(v)) Visit(v);
        return result;
    }

    /// <summary>Collects the engine's own types a signature names (types of other assemblies name none).</summary>
    private sealed class TypeCollector(MetadataReader md) : ISignatureTypeProvider<IEnumerable<TypeDefinitionHandle>, object?>
    {
        /// <summary>
        /// The answer for whatever names no engine type: primitives, type parameters and types of
        /// other assemblies.
        /// </summary>
        private static readonly IEnumerable<TypeDefinitionHandle> None = [];

        public IEnumerable<TypeDefinitionHandle> GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind) => [handle];
        public IEnumerable<TypeDefinitionHandle> GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind) => None;
        /// <summary>
        /// A specification within a signature is decoded with this same provider, so nesting to any
        /// depth is followed.
        /// </summary>
        public IEnumerable<TypeDefinitionHandle> GetTypeFromSpecification(MetadataReader reader, object? context, TypeSpecificationHandle handle, byte rawTypeKind) =>
            md.GetTypeSpecification(handle).DecodeSignature(this, context);
        public IEnumerable<TypeDefinitionHandle> GetPrimitiveType(PrimitiveTypeCode typeCode) => None;
        /// <summary>
        /// Arrays, references, pointers and pinned locals count as their element: SceneObject[]
        /// yields SceneObject.
        /// </summary>
        public IEnumerable<TypeDefinitionHandle> GetSZArrayType(IEnumerable<TypeDefinitionHandle> elementType) => elementType;
        public IEnumerable<TypeDefinitionHandle> GetArrayType(IEnumerable<TypeDefinitionHandle> elementType, ArrayShape shape) => elementType;
        public IEnumerable<TypeDefinitionHandle> GetByReferenceType(IEnumerable<TypeDefinitionHandle> elementType) => elementType;
        public IEnumerable<TypeDefinitionHandle> GetPointerType(IEnumerable<TypeDefinitionHandle> elementType) => elementType;
        public IEnumerable<TypeDefinitionHandle> GetPinnedType(IEnumerable<TypeDefinitionHandle> elementType) => elementType;
        /// <summary>
        /// The generic type and its arguments both count, so an engine type inside an outside
        /// collection is still found.
        /// </summary>
        public IEnumerable<TypeDefinitionHandle> GetGenericInstantiation(IEnumerable<TypeDefinitionHandle> genericType, ImmutableArray<IEnumerable<TypeDefinitionHandle>> typeArguments) =>
            genericType.Concat(typeArguments.SelectMany(a => a)).ToList();
        /// <summary>
        /// A type parameter names no type itself; Read takes its constraints from the generic
        /// parameter's own entry.
        /// </summary>
        public IEnumerable<TypeDefinitionHandle> GetGenericMethodParameter(object? genericContext, int index) => None;
        public IEnumerable<TypeDefinitionHandle> GetGenericTypeParameter(object? genericContext, int index) => None;
        /// <summary>
        /// The modifier is left out, and only the type it modifies counts.
        /// </summary>
        public IEnumerable<TypeDefinitionHandle> GetModifiedType(IEnumerable<TypeDefinitionHandle> modifier, IEnumerable<TypeDefinitionHandle> unmodifiedType, bool isRequired) => unmodifiedType;
        public IEnumerable<TypeDefinitionHandle> GetFunctionPointerType(MethodSignature<IEnumerable<TypeDefinitionHandle>> signature) =>
            signature.ReturnType.Concat(signature.ParameterTypes.SelectMany(p => p)).ToList();
    }
}
