using System.Reflection;
using System.Reflection.Emit;

namespace Orrowin.StartProfile;

/// <summary>
/// The compiler reads the shared instantiation of a generic method (its code for every reference type) as an
/// instantiation over <c>System.__Canon</c> of the assembly "System.Private.Canon", a name it keeps for that
/// purpose; the core library's own type of that name is an ordinary class to it. This puts such a stand-in type,
/// defined here, in place of the runtime's.
/// </summary>
internal static class CanonicalForm
{
    private static readonly Type s_runtimeCanon = typeof(object).Assembly.GetType("System.__Canon", throwOnError: true)!;
    private static readonly Type s_profileCanon = DefineProfileCanon();

    private static Type DefineProfileCanon()
    {
        AssemblyBuilder assembly = AssemblyBuilder.DefineDynamicAssembly(new AssemblyName("System.Private.Canon"), AssemblyBuilderAccess.Run);
        TypeBuilder type = assembly.DefineDynamicModule("System.Private.Canon").DefineType("System.__Canon", TypeAttributes.Public | TypeAttributes.Class);
        type.DefineDefaultConstructor(MethodAttributes.Public);
        return type.CreateType();
    }

    /// <summary>The method as the profile names it; none when the stand-in breaks a constraint of the method or its type.</summary>
    public static MethodBase? Of(MethodBase method)
    {
        try
        {
            MethodBase result = method;
            if (method.DeclaringType is { IsConstructedGenericType: true } owner && Mentions(owner))
            {
                Type type = Substitute(owner);
                result = MethodBase.GetMethodFromHandle(method.MethodHandle, type.TypeHandle)!;
            }
            if (result is MethodInfo { IsGenericMethod: true } generic && generic.GetGenericArguments().Any(Mentions))
            {
                result = generic.GetGenericMethodDefinition().MakeGenericMethod([.. generic.GetGenericArguments().Select(Substitute)]);
            }
            return result;
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    private static bool Mentions(Type type) =>
        type == s_runtimeCanon
        || (type.HasElementType && Mentions(type.GetElementType()!))
        || (type.IsConstructedGenericType && type.GetGenericArguments().Any(Mentions));

    private static Type Substitute(Type type)
    {
        if (type == s_runtimeCanon)
        {
            return s_profileCanon;
        }
        if (type.IsArray)
        {
            Type element = Substitute(type.GetElementType()!);
            return type.IsSZArray ? element.MakeArrayType() : element.MakeArrayType(type.GetArrayRank());
        }
        if (type.IsByRef)
        {
            return Substitute(type.GetElementType()!).MakeByRefType();
        }
        if (type.IsPointer)
        {
            return Substitute(type.GetElementType()!).MakePointerType();
        }
        if (type.IsConstructedGenericType && type.GetGenericArguments().Any(Mentions))
        {
            return type.GetGenericTypeDefinition().MakeGenericType([.. type.GetGenericArguments().Select(Substitute)]);
        }
        return type;
    }
}
