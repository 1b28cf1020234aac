/*
 * Checks how names written by the runtime become reflection objects again, and how a list of
 * methods becomes a profile on disk. Type names go straight into MethodResolver.ParseType, and
 * whole lines of the JIT's summary go into ResolveSummaryLine, which answers with candidate
 * methods. The last test hands methods to MibcWriter.Write and reads the result back at the level
 * of IL and metadata, since the exact encoding is what matters there. The canon type field serves
 * both the naming cases and the writer test, and the file path belongs to one test instance.
 */
using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using Orrowin.StartProfile;

namespace Orrowin.Game.Tests.startprofile;

/// <summary>The start profile's recorder: how it names the methods the runtime reports, and the file it writes.</summary>
public sealed class StartProfileTests : IDisposable
{
    /// <summary>
    /// The type is internal to the core library, so typeof cannot reach it and it is looked up by
    /// name; a failed lookup throws here instead of passing null on. This initializer is also what
    /// gives the class the static constructor that the writer test takes from TypeInitializer.
    /// Without a static field initializer that property would be null.
    /// </summary>
    private static readonly Type s_runtimeCanon = typeof(object).Assembly.GetType("System.__Canon", throwOnError: true)!;
    /// <summary>
    /// xUnit builds a new instance for each test case, so the GUID gives each case its own path and
    /// parallel runs cannot collide.
    /// </summary>
    private readonly string m_path = Path.Combine(Path.GetTempPath(), "orrowin-profile-" + Guid.NewGuid().ToString("N") + ".mibc");

    /// <summary>
    /// File.Delete does nothing when the file is absent, which is the case after the tests that
    /// write no profile.
    /// </summary>
    public void Dispose() => File.Delete(m_path);

    /// <summary>
    /// A null type marks a name that must not resolve. One unknown type argument is enough to fail
    /// the whole generic type, as the last row shows. Arguments are accepted in single brackets and
    /// in the doubled brackets that reflection uses around each argument.
    /// </summary>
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
        // The parser's cursor into the name, passed by reference and started at the first
        // character. The test compares the returned type and leaves the final position unchecked.
        int position = 0;
        Assert.Equal(expected, MethodResolver.ParseType(name, ref position));
    }

    [Fact]
    public void A_line_of_the_JIT_s_summary_names_its_method_and_the_overloads_of_the_same_count()
    {
        // The result is a set of candidates, not one method: other overloads of Concat with three
        // parameters may come along, but none with another count.
        MethodBase[] methods = [.. MethodResolver.ResolveSummaryLine(
            "  57: JIT compiled System.String:Concat(System.String,System.String,System.String) [Tier0, IL size=134, code size=279]")];
        Assert.Contains(typeof(string).GetMethod(nameof(string.Concat), [typeof(string), typeof(string), typeof(string)]), methods);
        // Assert.All passes on an empty list, so the Contains above is what proves that something
        // was found.
        Assert.All(methods, m => Assert.Equal(3, m.GetParameters().Length));

        // Array.Empty has no overloads, so exactly one method is expected, already closed over the
        // type argument that stands in brackets after its name.
        MethodBase generic = Assert.Single(MethodResolver.ResolveSummaryLine(
            "   9: JIT compiled System.Array:Empty[System.Int32]() [Tier0, IL size=6, code size=36]"));
        Assert.Equal(typeof(Array).GetMethod(nameof(Array.Empty))!.MakeGenericMethod(typeof(int)), generic);
        // A stub has no declaring type to look up, and the answer is an empty result, not an
        // exception.
        Assert.Empty(MethodResolver.ResolveSummaryLine("(dynamicClass):IL_STUB_PInvoke(int) [FullOpts, IL size=61]"));
    }

    /// <summary>
    /// Lines of a real summary of a start, from the part the runtime compiles before the hook listens, each with the
    /// method it names (declaring type, name, the method's own type arguments). The JIT spells a primitive type
    /// argument by its short name ("int", "nint", "short", "byte" for the unsigned one), inside nested arguments too.
    /// </summary>
    public static TheoryData<string, string> SummaryLines => new()
    {
        {
            "   3: JIT compiled System.Collections.Generic.Dictionary`2[System.__Canon,System.__Canon]:.ctor(int,System.Collections.Generic.IEqualityComparer`1[System.__Canon]) [Tier0, IL size=136, code size=384]",
            "System.Collections.Generic.Dictionary`2[System.__Canon,System.__Canon]:.ctor"
        },
        {
            "1187: JIT compiled System.Collections.Generic.Dictionary`2[int,System.__Canon]:FindValue(int) [Instrumented Tier0, IL size=297, code size=1100]",
            "System.Collections.Generic.Dictionary`2[System.Int32,System.__Canon]:FindValue"
        },
        {
            "1556: JIT compiled System.Runtime.CompilerServices.GenericCache`2[System.Runtime.CompilerServices.VirtualDispatchHelpers+VirtualResolutionData,nint]:.ctor(int,int) [Tier0, IL size=81, code size=203]",
            "System.Runtime.CompilerServices.GenericCache`2[System.Runtime.CompilerServices.VirtualDispatchHelpers+VirtualResolutionData,System.IntPtr]:.ctor"
        },
        {
            "1558: JIT compiled System.Runtime.CompilerServices.GenericCache`2[System.Runtime.CompilerServices.VirtualDispatchHelpers+VirtualResolutionData,nint]:TableData(System.Runtime.CompilerServices.GenericCache`2+Entry[System.Runtime.CompilerServices.VirtualDispatchHelpers+VirtualResolutionData,nint][]) [Tier0, IL size=17, code size=34]",
            "System.Runtime.CompilerServices.GenericCache`2[System.Runtime.CompilerServices.VirtualDispatchHelpers+VirtualResolutionData,System.IntPtr]:TableData"
        },
        {
            " 358: JIT compiled System.PackedSpanHelpers:IndexOf[System.SpanHelpers+DontNegate`1[short],System.PackedSpanHelpers+NopTransform](byref,short,int) [Instrumented Tier0, IL size=1040, code size=1771]",
            "System.PackedSpanHelpers:IndexOf[System.SpanHelpers+DontNegate`1[System.Int16],System.PackedSpanHelpers+NopTransform]"
        },
        {
            " 558: JIT compiled System.Collections.Concurrent.ConcurrentDictionary`2[ulong,System.ValueTuple`2[System.__Canon,int]]:.ctor(int,int,bool,System.Collections.Generic.IEqualityComparer`1[ulong]) [Instrumented Tier0, IL size=271, code size=991]",
            "System.Collections.Concurrent.ConcurrentDictionary`2[System.UInt64,System.ValueTuple`2[System.__Canon,System.Int32]]:.ctor"
        },
        {
            " 137: JIT compiled System.ReadOnlySpan`1[byte]:.ctor(ptr,int) [Tier0, IL size=46, code size=60]",
            "System.ReadOnlySpan`1[System.Byte]:.ctor"
        },
        {
            "  73: JIT compiled System.Runtime.CompilerServices.Unsafe:OpportunisticMisalignment[byte](byref,nuint) [Tier0, IL size=12, code size=43]",
            "System.Runtime.CompilerServices.Unsafe:OpportunisticMisalignment[System.Byte]"
        },
        {
            " 207: JIT compiled System.MulticastDelegate:CtorOpened(System.Object,nint,nint) [Tier0, IL size=22, code size=73]",
            "System.MulticastDelegate:CtorOpened"
        },
        {
            "  80: JIT compiled System.AppContext:TryGetSwitch(System.String,byref) [Tier0, IL size=97, code size=285]",
            "System.AppContext:TryGetSwitch"
        },
        {
            " 674: JIT compiled System.RuntimeType:MakeGenericType(System.Type[]) [Instrumented Tier0, IL size=306, code size=1461]",
            "System.RuntimeType:MakeGenericType"
        },
        {
            " 190: JIT compiled System.Char:System.IUtfChar<System.Char>.CastFrom(char) [Tier0, IL size=2, code size=23]",
            "System.Char:System.IUtfChar<System.Char>.CastFrom"
        },
    };

    [Theory]
    [MemberData(nameof(SummaryLines))]
    public void A_line_the_start_compiles_before_the_hook_listens_names_its_method(string line, string expected)
    {
        // Renders a method through reflection's own spelling, so a short name in the line, such as
        // "nint", has to come back as System.IntPtr to match. Parameters are left out, so
        // overloads with the same name look alike here.
        static string Describe(MethodBase method) => method.DeclaringType + ":" + method.Name
            + (method is MethodInfo { IsGenericMethod: true } generic ? "[" + string.Join(",", generic.GetGenericArguments().Select(a => a.ToString())) + "]" : "");

        Assert.Contains(expected, MethodResolver.ResolveSummaryLine(line).Select(Describe));
    }

    /// <summary>
    /// What the ahead-of-time compiler reads: a dictionary of groups keyed by assembly names, a static
    /// constructor signed as static, and shared code named over the compiler's own <c>System.__Canon</c>.
    /// </summary>
    [Fact]
    public void The_profile_names_static_constructors_as_static_and_shared_code_over_the_compiler_s_canon_type()
    {
        // Three methods chosen for their differences: a static constructor, a method of a generic
        // type over the canon type, and a plain static method.
        ConstructorInfo typeInitializer = typeof(StartProfileTests).TypeInitializer!;
        MethodInfo sharedAdd = typeof(List<>).MakeGenericType(s_runtimeCanon).GetMethod(nameof(List<int>.Add))!;
        MethodInfo plain = typeof(string).GetMethod(nameof(string.IsNullOrEmpty))!;

        Assert.Equal(3, MibcWriter.Write(m_path, [typeInitializer, sharedAdd, plain]));

        // The reader owns the stream and closes it when the test method ends, before Dispose
        // deletes the file.
        using var pe = new PEReader(File.OpenRead(m_path));
        MetadataReader metadata = pe.GetMetadataReader();
        MethodDefinition dictionary = metadata.MethodDefinitions.Select(metadata.GetMethodDefinition)
            .Single(m => metadata.GetString(m.Name) == MibcWriter.k_dictionaryMethod);
        byte[] il = pe.GetMethodBody(dictionary.RelativeVirtualAddress).GetILBytes()!;
        var keys = new List<string>();
        // Each group takes 11 bytes: ldstr and ldtoken with a 4-byte token each (5 + 5), then a
        // one-byte pop. The walk stops at ret, and the asserts on the opcodes catch a layout that
        // has slipped out of step.
        for (int at = 0; il[at] != (byte)ILOpCode.Ret; at += 11)
        {
            Assert.Equal((byte)ILOpCode.Ldstr, il[at]);
            Assert.Equal((byte)ILOpCode.Ldtoken, il[at + 5]);
            Assert.Equal((byte)ILOpCode.Pop, il[at + 10]);
            // The high byte of a ldstr token marks it as a user string and the low 24 bits are the
            // heap offset, so 0x70000001 masked gives offset 1.
            keys.Add(metadata.GetUserString(MetadataTokens.UserStringHandle(BitConverter.ToInt32(il, at + 1) & 0xFFFFFF)));
        }
        // Three methods give two groups, because List and String share the core library. The canon
        // type argument adds no assembly to the key. Sorting keeps the order of the groups out of
        // the check.
        Assert.Equal(["Orrowin.Game.Tests;", "System.Private.CoreLib;"], keys.Order(StringComparer.Ordinal));

        MemberReference staticConstructor = metadata.MemberReferences.Select(metadata.GetMemberReference).Single(r => metadata.GetString(r.Name) == ".cctor");
        // The bytes are the calling convention, the parameter count (0) and the return type
        // (void). An instance method would have 0x20 in the first byte.
        Assert.Equal(new byte[] { 0x00, 0x00, 0x01 }, metadata.GetBlobBytes(staticConstructor.Signature));

        TypeReference canon = metadata.TypeReferences.Select(metadata.GetTypeReference).Single(t => metadata.GetString(t.Name) == "__Canon");
        // The cast throws if the type reference is scoped to anything but an assembly, so it is a
        // check too.
        AssemblyReference scope = metadata.GetAssemblyReference((AssemblyReferenceHandle)canon.ResolutionScope);
        Assert.Equal("System.Private.Canon", metadata.GetString(scope.Name));
    }
}
