using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Orrowin.StartProfile;

/// <summary>
/// Writes methods as a profile the ahead-of-time compiler (crossgen2's "--mibc") reads: an IL-only assembly
/// whose global method <c>AssemblyDictionary</c> lists one group per defining assembly (<c>ldstr</c> the group's
/// assembly names, each followed by ";", <c>ldtoken</c> the group's method, <c>pop</c>), and each group's method
/// names its methods (<c>ldtoken</c> the method, <c>pop</c>). A method named there is one the start runs; with
/// "--partial" only such methods are compiled ahead of time.
/// </summary>
internal static class MibcWriter
{
    public const string k_dictionaryMethod = "AssemblyDictionary";

    public static int Write(string path, IEnumerable<MethodBase> methods)
    {
        var assembly = new PersistedAssemblyBuilder(new AssemblyName(Path.GetFileNameWithoutExtension(path)), typeof(object).Assembly);
        ModuleBuilder module = assembly.DefineDynamicModule(Path.GetFileNameWithoutExtension(path) + ".dll");
        var groups = new SortedDictionary<string, List<MethodBase>>(StringComparer.Ordinal);
        foreach (MethodBase original in methods)
        {
            string key = GroupKey(original);
            if (CanonicalForm.Of(original) is not { } method)
            {
                continue;
            }
            if (!groups.TryGetValue(key, out List<MethodBase>? group))
            {
                groups[key] = group = [];
            }
            group.Add(method);
        }
        var groupMethods = new List<(string Key, MethodBuilder Method)>();
        int written = 0;
        foreach ((string key, List<MethodBase> group) in groups)
        {
            MethodBuilder builder = module.DefineGlobalMethod("Group" + groupMethods.Count.ToString(System.Globalization.CultureInfo.InvariantCulture),
                MethodAttributes.Public | MethodAttributes.Static, typeof(void), Type.EmptyTypes);
            ILGenerator il = builder.GetILGenerator();
            foreach (MethodBase method in group)
            {
                // The generator takes a constructor only as a call's operand, so both kinds go in as tokens.
                int token;
                try
                {
                    token = method is ConstructorInfo constructor
                        ? module.GetMethodMetadataToken(constructor)
                        : module.GetMethodMetadataToken((MethodInfo)method);
                }
                catch (ArgumentException)
                {
                    // The emitter cannot name some members of an instantiation over the stand-in (an explicit
                    // interface method of a generic iterator): the JIT compiles those.
                    continue;
                }
                il.Emit(OpCodes.Ldtoken, token);
                il.Emit(OpCodes.Pop);
                written++;
            }
            il.Emit(OpCodes.Ret);
            groupMethods.Add((key, builder));
        }
        MethodBuilder dictionary = module.DefineGlobalMethod(k_dictionaryMethod, MethodAttributes.Public | MethodAttributes.Static, typeof(void), Type.EmptyTypes);
        ILGenerator dictionaryIl = dictionary.GetILGenerator();
        foreach ((string key, MethodBuilder method) in groupMethods)
        {
            dictionaryIl.Emit(OpCodes.Ldstr, key);
            dictionaryIl.Emit(OpCodes.Ldtoken, module.GetMethodMetadataToken(method));
            dictionaryIl.Emit(OpCodes.Pop);
        }
        dictionaryIl.Emit(OpCodes.Ret);
        module.CreateGlobalFunctions();
        assembly.Save(path);
        MendStaticConstructorSignatures(path);
        return written;
    }

    /// <summary>
    /// The emitter signs a reference to a type's static constructor as an instance method's ("has this"), under
    /// which the compiler finds no such method and passes over it. Every static constructor's signature is
    /// "static, no parameters, void", the very signature of the group methods above, so each such reference is
    /// pointed at that signature in the file as written.
    /// </summary>
    private static void MendStaticConstructorSignatures(string path)
    {
        byte[] file = File.ReadAllBytes(path);
        using (var pe = new PEReader(new MemoryStream(file)))
        {
            MetadataReader metadata = pe.GetMetadataReader();
            BlobHandle staticVoid = default;
            foreach (MethodDefinitionHandle handle in metadata.MethodDefinitions)
            {
                MethodDefinition definition = metadata.GetMethodDefinition(handle);
                if (metadata.StringComparer.Equals(definition.Name, k_dictionaryMethod))
                {
                    staticVoid = definition.Signature;
                }
            }
            int staticVoidIndex = MetadataTokens.GetHeapOffset(staticVoid);
            int table = pe.PEHeaders.MetadataStartOffset + metadata.GetTableMetadataOffset(TableIndex.MemberRef);
            int rowSize = metadata.GetTableRowSize(TableIndex.MemberRef);
            // The signature is a row's last column, an index into the blob heap of two or four bytes.
            int indexSize = metadata.GetHeapSize(HeapIndex.Blob) < 0x10000 ? 2 : 4;
            foreach (MemberReferenceHandle handle in metadata.MemberReferences)
            {
                MemberReference reference = metadata.GetMemberReference(handle);
                if (!metadata.StringComparer.Equals(reference.Name, ".cctor"))
                {
                    continue;
                }
                int column = table + ((MetadataTokens.GetRowNumber(handle) - 1) * rowSize) + rowSize - indexSize;
                for (int i = 0; i < indexSize; i++)
                {
                    file[column + i] = (byte)(staticVoidIndex >> (8 * i));
                }
            }
        }
        File.WriteAllBytes(path, file);
    }

    /// <summary>The defining assembly first, then the other assemblies the method's instantiation names.</summary>
    internal static string GroupKey(MethodBase method)
    {
        var names = new List<string> { method.Module.Assembly.GetName().Name! };
        void Add(Type type)
        {
            if (type.HasElementType)
            {
                Add(type.GetElementType()!);
                return;
            }
            string name = type.Assembly.GetName().Name!;
            if (!names.Contains(name))
            {
                names.Add(name);
            }
            if (type.IsConstructedGenericType)
            {
                foreach (Type argument in type.GetGenericArguments())
                {
                    Add(argument);
                }
            }
        }
        if (method.DeclaringType is { IsConstructedGenericType: true } owner)
        {
            foreach (Type argument in owner.GetGenericArguments())
            {
                Add(argument);
            }
        }
        if (method is MethodInfo { IsGenericMethod: true } generic)
        {
            foreach (Type argument in generic.GetGenericArguments())
            {
                Add(argument);
            }
        }
        return string.Join(";", names) + ";";
    }
}
