/*
 * Collects type handles as a side effect of decoding metadata: the signature decoder calls back
 * into this class, GetTypeFromDefinition adds to the shared set found, and the int results carry
 * nothing. Of starts a fresh set, then sends a type's base, interfaces, members, attributes and
 * method bodies through Entity or the decoder. Entity resolves a token to the types behind it,
 * following signatures and parents where needed. Because found is shared, one instance can serve
 * only one Of call at a time.
 */
using System.Collections.Generic;
using System.Collections.Immutable;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;

namespace NamespaceGraph;

/// <summary>
/// Which of an assembly's own types each of its types names: in its base type, interfaces, fields,
/// signatures, attributes and method bodies. References to other assemblies are left out.
/// </summary>
internal sealed class TypeReferences : ISignatureTypeProvider<int, object?>
{
    private readonly MetadataReader reader;
    /// <summary>
    /// Of replaces this set instead of clearing it, so a set handed out earlier keeps its contents
    /// when the next type is read.
    /// </summary>
    private HashSet<TypeDefinitionHandle> found = new();
    private static readonly Dictionary<short, OperandType> Operands = ReadOperands();

    public TypeReferences(MetadataReader reader) => this.reader = reader;

    /// <summary>The namespace a type counts under: a nested type counts under its outermost type's.</summary>
    public string NamespaceOf(TypeDefinitionHandle handle)
    {
        // Metadata leaves a nested type's own namespace empty, so the walk climbs to the outermost
        // type before reading it.
        var type = reader.GetTypeDefinition(handle);
        while (type.IsNested) type = reader.GetTypeDefinition(type.GetDeclaringType());
        return reader.GetString(type.Namespace);
    }

    /// <summary>The full name of a top-level type (nested types report their outermost type).</summary>
    public string NameOf(TypeDefinitionHandle handle)
    {
        var type = reader.GetTypeDefinition(handle);
        while (type.IsNested) type = reader.GetTypeDefinition(type.GetDeclaringType());
        string ns = reader.GetString(type.Namespace);
        string name = reader.GetString(type.Name);
        return ns.Length == 0 ? name : ns + "." + name;
    }

    /// <summary>Every own type that <paramref name="handle"/> names, itself included.</summary>
    public HashSet<TypeDefinitionHandle> Of(TypeDefinitionHandle handle, MethodBodyReader bodies)
    {
        found = new HashSet<TypeDefinitionHandle>();
        var type = reader.GetTypeDefinition(handle);
        Entity(type.BaseType);
        foreach (var i in type.GetInterfaceImplementations()) Entity(reader.GetInterfaceImplementation(i).Interface);
        Attributes(type.GetCustomAttributes());
        foreach (var f in type.GetFields())
        {
            var field = reader.GetFieldDefinition(f);
            field.DecodeSignature(this, null);
            Attributes(field.GetCustomAttributes());
        }
        foreach (var p in type.GetProperties())
        {
            var property = reader.GetPropertyDefinition(p);
            property.DecodeSignature(this, null);
            Attributes(property.GetCustomAttributes());
        }
        foreach (var e in type.GetEvents()) Entity(reader.GetEventDefinition(e).Type);
        foreach (var m in type.GetMethods())
        {
            var method = reader.GetMethodDefinition(m);
            method.DecodeSignature(this, null);
            Attributes(method.GetCustomAttributes());
            foreach (var p in method.GetParameters()) Attributes(reader.GetParameter(p).GetCustomAttributes());
            // An address of 0 means there is no IL to read, as with abstract and interop methods.
            if (method.RelativeVirtualAddress != 0) Body(bodies(method.RelativeVirtualAddress));
        }
        return found;
    }

    /// <summary>
    /// Gives the body at an address in the image; the caller supplies it because IL lies outside
    /// the tables that MetadataReader covers.
    /// </summary>
    public delegate MethodBodyBlock MethodBodyReader(int relativeVirtualAddress);

    private void Attributes(CustomAttributeHandleCollection attributes)
    {
        // The constructor token leads to the attribute's type; the encoded argument values are not
        // decoded.
        foreach (var a in attributes) Entity(reader.GetCustomAttribute(a).Constructor);
    }

    /// <summary>
    /// Steps through the IL one instruction at a time. Each operand must be consumed at its exact
    /// size, or the next operand byte would be taken for an opcode.
    /// </summary>
    private void Body(MethodBodyBlock body)
    {
        if (!body.LocalSignature.IsNil)
            reader.GetStandaloneSignature(body.LocalSignature).DecodeLocalSignature(this, null);
        var il = body.GetILReader();
        while (il.RemainingBytes > 0)
        {
            short code = il.ReadByte();
            // 0xFE opens a two-byte opcode. FE 01 becomes 0xFE01, which is -511 as a short, the
            // same signed form OpCode.Value has, so the table lookup matches.
            if (code == 0xFE) code = unchecked((short)(0xFE00 | il.ReadByte()));
            switch (Operands[code])
            {
                case OperandType.InlineNone: break;
                case OperandType.ShortInlineBrTarget:
                case OperandType.ShortInlineI:
                case OperandType.ShortInlineVar: il.Offset += 1; break;
                case OperandType.InlineVar: il.Offset += 2; break;
                case OperandType.InlineI8:
                case OperandType.InlineR: il.Offset += 8; break;
                // A switch holds a count and then that many four-byte offsets: 3 targets mean 12
                // bytes to skip after the count.
                case OperandType.InlineSwitch:
                    int targets = il.ReadInt32(); // read before the offset is, or the skip starts too early
                    il.Offset += 4 * targets;
                    break;
                case OperandType.InlineField:
                case OperandType.InlineMethod:
                case OperandType.InlineTok:
                case OperandType.InlineType:
                case OperandType.InlineSig:
                    Entity(MetadataTokens.EntityHandle(il.ReadInt32())); break;
                // What remains has four-byte operands that name no type: long branches, int and
                // float constants, and string tokens.
                default: il.Offset += 4; break;
            }
        }
    }

    private void Entity(EntityHandle handle)
    {
        // The base type of an interface is nil, for example. A TypeReference matches no case below
        // and so adds nothing, which keeps other assemblies' types out.
        if (handle.IsNil) return;
        switch (handle.Kind)
        {
            case HandleKind.TypeDefinition: found.Add((TypeDefinitionHandle)handle); break;
            case HandleKind.TypeSpecification:
                reader.GetTypeSpecification((TypeSpecificationHandle)handle).DecodeSignature(this, null); break;
            case HandleKind.MethodDefinition:
                // Only the declaring type counts here; the signature is decoded when Of runs on
                // that type.
                var method = reader.GetMethodDefinition((MethodDefinitionHandle)handle);
                found.Add(method.GetDeclaringType()); break;
            case HandleKind.FieldDefinition:
                found.Add(reader.GetFieldDefinition((FieldDefinitionHandle)handle).GetDeclaringType()); break;
            case HandleKind.MemberReference:
                // The parent may be a constructed generic: a call to Add on a List of an own type
                // has a foreign method, but decoding the parent's type specification still finds
                // the own type argument.
                var member = reader.GetMemberReference((MemberReferenceHandle)handle);
                Entity(member.Parent);
                if (member.GetKind() == MemberReferenceKind.Method) member.DecodeMethodSignature(this, null);
                else member.DecodeFieldSignature(this, null);
                break;
            case HandleKind.MethodSpecification:
                // A generic method call names types twice, through the method itself and through
                // its type arguments, so both are followed.
                var spec = reader.GetMethodSpecification((MethodSpecificationHandle)handle);
                Entity(spec.Method);
                spec.DecodeSignature(this, null);
                break;
            // Reached from the operand of an indirect call, whose signature can name own types.
            case HandleKind.StandaloneSignature:
                var sig = reader.GetStandaloneSignature((StandaloneSignatureHandle)handle);
                if (sig.GetKind() == StandaloneSignatureKind.Method) sig.DecodeMethodSignature(this, null);
                else sig.DecodeLocalSignature(this, null);
                break;
        }
    }

    private static Dictionary<short, OperandType> ReadOperands()
    {
        var table = new Dictionary<short, OperandType>();
        // The public static fields of OpCodes hold the instruction set, so reflection yields each
        // opcode's operand kind without a hand-written table; the pattern skips a field of another
        // type.
        foreach (var f in typeof(OpCodes).GetFields())
            if (f.GetValue(null) is OpCode op) table[op.Value] = op.OperandType;
        return table;
    }

    public int GetTypeFromDefinition(MetadataReader r, TypeDefinitionHandle handle, byte rawTypeKind)
    {
        found.Add(handle);
        return 0;
    }

    public int GetTypeFromSpecification(MetadataReader r, object? context, TypeSpecificationHandle handle, byte rawTypeKind)
    {
        r.GetTypeSpecification(handle).DecodeSignature(this, context);
        return 0;
    }

    /// <summary>
    /// Nothing is recorded from here down. The decoder visits element types, type arguments and
    /// function pointer signatures before it calls these methods, so own types inside them are
    /// already in found.
    /// </summary>
    public int GetTypeFromReference(MetadataReader r, TypeReferenceHandle handle, byte rawTypeKind) => 0;
    public int GetPrimitiveType(PrimitiveTypeCode typeCode) => 0;
    public int GetSZArrayType(int elementType) => 0;
    public int GetArrayType(int elementType, ArrayShape shape) => 0;
    public int GetByReferenceType(int elementType) => 0;
    public int GetPointerType(int elementType) => 0;
    public int GetPinnedType(int elementType) => 0;
    public int GetGenericInstantiation(int genericType, ImmutableArray<int> typeArguments) => 0;
    public int GetGenericMethodParameter(object? context, int index) => 0;
    public int GetGenericTypeParameter(object? context, int index) => 0;
    public int GetFunctionPointerType(MethodSignature<int> signature) => 0;
    public int GetModifiedType(int modifier, int unmodifiedType, bool isRequired) => 0;
}
