using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using Orrowin.StartProfile;

namespace Orrowin.Game.Tests.startprofile;

/// <summary>The start profile's recorder: how it names the methods the runtime reports, and the file it writes.</summary>
public sealed class StartProfileTests : IDisposable
{
    private static readonly Type s_runtimeCanon = typeof(object).Assembly.GetType("System.__Canon", throwOnError: true)!;
    private readonly string m_path = Path.Combine(Path.GetTempPath(), "orrowin-profile-" + Guid.NewGuid().ToString("N") + ".mibc");

    public void Dispose() => File.Delete(m_path);

    public static TheoryData<string, Type?> TypeNames => new()
    {
        { "System.Int32", typeof(int) },
        { "System.String[]", typeof(string[]) },
        { "System.Collections.Generic.Dictionary`2[System.String,System.Collections.Generic.List`1[System.Int32]]", typeof(Dictionary<string, List<int>>) },
        { "System.Collections.Generic.List`1[[System.String]]", typeof(List<string>) },
        { "System.Collections.Generic.KeyValuePair`2[System.Int32,System.__Canon]", typeof(KeyValuePair<,>).MakeGenericType(typeof(int), s_runtimeCanon) },
        { "No.Such.Type", null },
        { "System.Collections.Generic.List`1[No.Such.Type]", null },
    };

    [Theory]
    [MemberData(nameof(TypeNames))]
    public void A_type_is_named_back_from_the_runtime_s_spelling_of_it(string name, Type? expected)
    {
        int position = 0;
        Assert.Equal(expected, MethodResolver.ParseType(name, ref position));
    }

    [Fact]
    public void A_line_of_the_JIT_s_summary_names_its_method_and_the_overloads_of_the_same_count()
    {
        MethodBase[] methods = [.. MethodResolver.ResolveSummaryLine(
            "  57: JIT compiled System.String:Concat(System.String,System.String,System.String) [Tier0, IL size=134, code size=279]")];
        Assert.Contains(typeof(string).GetMethod(nameof(string.Concat), [typeof(string), typeof(string), typeof(string)]), methods);
        Assert.All(methods, m => Assert.Equal(3, m.GetParameters().Length));

        MethodBase generic = Assert.Single(MethodResolver.ResolveSummaryLine(
            "   9: JIT compiled System.Array:Empty[System.Int32]() [Tier0, IL size=6, code size=36]"));
        Assert.Equal(typeof(Array).GetMethod(nameof(Array.Empty))!.MakeGenericMethod(typeof(int)), generic);
        Assert.Empty(MethodResolver.ResolveSummaryLine("(dynamicClass):IL_STUB_PInvoke(int) [FullOpts, IL size=61]"));
    }

    /// <summary>
    /// What the ahead-of-time compiler reads: a dictionary of groups keyed by assembly names, a static
    /// constructor signed as static, and shared code named over the compiler's own <c>System.__Canon</c>.
    /// </summary>
    [Fact]
    public void The_profile_names_static_constructors_as_static_and_shared_code_over_the_compiler_s_canon_type()
    {
        ConstructorInfo typeInitializer = typeof(StartProfileTests).TypeInitializer!;
        MethodInfo sharedAdd = typeof(List<>).MakeGenericType(s_runtimeCanon).GetMethod(nameof(List<int>.Add))!;
        MethodInfo plain = typeof(string).GetMethod(nameof(string.IsNullOrEmpty))!;

        Assert.Equal(3, MibcWriter.Write(m_path, [typeInitializer, sharedAdd, plain]));

        using var pe = new PEReader(File.OpenRead(m_path));
        MetadataReader metadata = pe.GetMetadataReader();
        MethodDefinition dictionary = metadata.MethodDefinitions.Select(metadata.GetMethodDefinition)
            .Single(m => metadata.GetString(m.Name) == MibcWriter.k_dictionaryMethod);
        byte[] il = pe.GetMethodBody(dictionary.RelativeVirtualAddress).GetILBytes()!;
        var keys = new List<string>();
        for (int at = 0; il[at] != (byte)ILOpCode.Ret; at += 11)
        {
            Assert.Equal((byte)ILOpCode.Ldstr, il[at]);
            Assert.Equal((byte)ILOpCode.Ldtoken, il[at + 5]);
            Assert.Equal((byte)ILOpCode.Pop, il[at + 10]);
            keys.Add(metadata.GetUserString(MetadataTokens.UserStringHandle(BitConverter.ToInt32(il, at + 1) & 0xFFFFFF)));
        }
        Assert.Equal(["Orrowin.Game.Tests;", "System.Private.CoreLib;"], keys.Order(StringComparer.Ordinal));

        MemberReference staticConstructor = metadata.MemberReferences.Select(metadata.GetMemberReference).Single(r => metadata.GetString(r.Name) == ".cctor");
        Assert.Equal(new byte[] { 0x00, 0x00, 0x01 }, metadata.GetBlobBytes(staticConstructor.Signature));

        TypeReference canon = metadata.TypeReferences.Select(metadata.GetTypeReference).Single(t => metadata.GetString(t.Name) == "__Canon");
        AssemblyReference scope = metadata.GetAssemblyReference((AssemblyReferenceHandle)canon.ResolutionScope);
        Assert.Equal("System.Private.Canon", metadata.GetString(scope.Name));
    }
}
