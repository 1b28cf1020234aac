using System.Reflection;
using System.Reflection.Emit;

namespace Orrowin.StartProfile;

/// <summary>
/// The compiler reads the shared instantiation of a generic method (its code for every reference type) as an
/// instantiation over <c>System.__Canon</c> of the assembly "System.Private.Canon", a name it keeps for that
/// purpose; the core library's own type of that name is an ordinary class to it. This puts such a stand-in type,
/// defined here, in place of the runtime's. The stand-in is a created class, which reflection checks against the
/// constraints of the generic it fills; where it breaks one ("where T : Delegate" and the like), a second one, never
/// created, stands in: an instantiation over that is a description only and is not checked.
/// </summary>
internal static class CanonicalForm
{
    private const BindingFlags k_declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    private static readonly Type s_runtimeCanon = typeof(object).Assembly.GetType("System.__Canon", throwOnError: true)!;
    private static readonly Type s_createdCanon = DefineCreatedCanon();
    private static readonly Type s_uncheckedCanon = DefineUncheckedCanon();

    private static Type DefineCreatedCanon()
    {
        AssemblyBuilder assembly = AssemblyBuilder.DefineDynamicAssembly(new AssemblyName("System.Private.Canon"), AssemblyBuilderAccess.Run);
        TypeBuilder type = assembly.DefineDynamicModule("System.Private.Canon").DefineType("System.__Canon", TypeAttributes.Public | TypeAttributes.Class);
        type.DefineDefaultConstructor(MethodAttributes.Public);
        return type.CreateType();
    }

    private static TypeBuilder DefineUncheckedCanon()
    {
        var assembly = new PersistedAssemblyBuilder(new AssemblyName("System.Private.Canon"), typeof(object).Assembly);
        return assembly.DefineDynamicModule("System.Private.Canon").DefineType("System.__Canon", TypeAttributes.Public | TypeAttributes.Class);
    }

    /// <summary>The method as the profile names it; none when neither stand-in can name it.</summary>
    public static MethodBase? Of(MethodBase method)
    {
        try
        {
            return Over(method, s_createdCanon);
        }
        catch (ArgumentException)
        {
        }
        try
        {
            return Over(method, s_uncheckedCanon);
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException or NotSupportedException)
        {
            return null;
        }
    }

    private static MethodBase Over(MethodBase method, Type canon)
    {
        MethodBase result = method;
        if (method.DeclaringType is { IsConstructedGenericType: true } owner && Mentions(owner))
        {
            Type type = Substitute(owner, canon);
            if (canon is TypeBuilder)
            {
                MethodBase definition = owner.GetGenericTypeDefinition().GetMembers(k_declared)
                    .OfType<MethodBase>().First(m => m.MetadataToken == method.MetadataToken);
                result = definition is ConstructorInfo constructor
                    ? TypeBuilder.GetConstructor(type, constructor)
                    : TypeBuilder.GetMethod(type, (MethodInfo)definition);
            }
            else
            {
                result = MethodBase.GetMethodFromHandle(method.MethodHandle, type.TypeHandle)!;
            }
        }
        if (method is MethodInfo { IsGenericMethod: true } generic)
        {
            // A generic method of a generic type taken over the unchecked stand-in comes back open; so does one
            // whose own arguments name the shared instantiation.
            bool open = result is MethodInfo { IsGenericMethodDefinition: true };
            if (open || generic.GetGenericArguments().Any(Mentions))
            {
                MethodInfo definition = open ? (MethodInfo)result : ((MethodInfo)result).GetGenericMethodDefinition();
                result = definition.MakeGenericMethod([.. generic.GetGenericArguments().Select(a => Substitute(a, canon))]);
            }
        }
        return result;
    }

    private static bool Mentions(Type type) =>
        type == s_runtimeCanon
        || (type.HasElementType && Mentions(type.GetElementType()!))
        || (type.IsConstructedGenericType && type.GetGenericArguments().Any(Mentions));

    private static Type Substitute(Type type, Type canon)
    {
        if (type == s_runtimeCanon)
        {
            return canon;
        }
        if (type.IsArray)
        {
            Type element = Substitute(type.GetElementType()!, canon);
            return type.IsSZArray ? element.MakeArrayType() : element.MakeArrayType(type.GetArrayRank());
        }
        if (type.IsByRef)
        {
            return Substitute(type.GetElementType()!, canon).MakeByRefType();
        }
        if (type.IsPointer)
        {
            return Substitute(type.GetElementType()!, canon).MakePointerType();
        }
        if (type.IsConstructedGenericType && type.GetGenericArguments().Any(Mentions))
        {
            return type.GetGenericTypeDefinition().MakeGenericType([.. type.GetGenericArguments().Select(a => Substitute(a, canon))]);
        }
        return type;
    }
}
