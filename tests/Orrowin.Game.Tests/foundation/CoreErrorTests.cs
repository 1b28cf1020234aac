/*
 * Pins the error texts of the framework: which template each core code carries, how codes are
 * registered, and how a code, its arguments and a source type become one message. The repository
 * tests rely on the base class entering a new game for each case, so that lookups and
 * registrations begin from an unstarted repository. The message tests go through the exception
 * helper, which takes either a template or a source type and, given a type, looks the template up
 * by code.
 */
using Orrowin.foundation.framework;

namespace Orrowin.Game.Tests.foundation;

public sealed class CoreErrorTests : FoundationTestBase
{
    [Theory]
    [InlineData(10000, "An exception occured! Details: {0}")]
    [InlineData(10001, "Context parameters are not configured properly for service \"{0}\".")]
    [InlineData(10002, "Somebody is trying to access \"{0}\" but service key not found or service is not ready yet.")]
    [InlineData(10003, "Service has dependency to \"{0}\" but cannot dependent service is null or not initialized.")]
    [InlineData(10004, "Service SDK \"{0}\" is not properly configured. Breaking the service initialization.")]
    [InlineData(10005, "Service SDK sub context cannot be validated. Details: {0}")]
    [InlineData(10006, "Cannot validate parameters passed. Details: {0}")]
    [InlineData(10007, "Service communication adapter is not ready yet for service \"{0}\"")]
    public void Core_templates_are_exact_and_the_repository_starts_on_first_lookup(int code, string template)
    {
        // Holds for each row because xunit builds a new instance per row; the lookup below is then
        // the only thing that can have started the repository.
        Assert.False(QoErrorRepository.IsStarted);
        Assert.Equal(template, QoErrorRepository.GetErrorMessage(code));
        Assert.True(QoErrorRepository.IsStarted);
    }

    [Fact]
    public void Registration_failures_use_99999()
    {
        // Starting loads the core codes, so 99999 and 10002 are already taken when the duplicates
        // are tried.
        QoErrorRepository.Start();
        var dup = Assert.Throws<QoException>(() => QoErrorRepository.RegisterError(99999, "x"));
        Assert.Equal(99999, dup.ErrorCode);
        Assert.Equal("[99999] Cannot register error to repository. Reason: Error code already registered...", dup.Message);
        Assert.Contains("already registered", Assert.Throws<QoException>(() => QoErrorRepository.RegisterError(10002, "again")).Message);
        Assert.Equal("[99999] Cannot register error to repository. Reason: Invalid parameters...", Assert.Throws<QoException>(() => QoErrorRepository.RegisterError(0, "x")).Message);
        Assert.Contains("Invalid parameters", Assert.Throws<QoException>(() => QoErrorRepository.RegisterError(5, "")).Message);
        Assert.Contains("Invalid parameters", Assert.Throws<QoException>(() => QoErrorRepository.RegisterError(new Dictionary<int, string>())).Message);
        // A free code with a text is accepted, and its template comes back unformatted.
        QoErrorRepository.RegisterError(42, "custom {0}");
        Assert.Equal("custom {0}", QoErrorRepository.GetErrorMessage(42));
    }

    private sealed class Weird { }

    [Fact]
    public void Messages_are_built_as_the_framework_prints_them()
    {
        // An unknown code given with a type yields only the placeholder: neither the argument nor
        // the source is printed.
        Assert.Equal("[123] [message_not_defined]", QoExceptionHelper.CreateErrorMessage(123, typeof(Weird), new[] { "a" }));
        // The cast picks the string overload. Without a template the arguments cannot be placed,
        // so they are listed after the placeholder.
        Assert.Equal("[7]  [message_not_defined] [args:a, b]", QoExceptionHelper.CreateErrorMessage(7, (string?)null, new[] { "a", "b" }));
        Assert.Equal("[7]  [message_not_defined] ", QoExceptionHelper.CreateErrorMessage(7, "", null));
        Assert.Equal("[7] hello x", QoExceptionHelper.CreateErrorMessage(7, "hello {0}", new[] { "x" }));
        // Null arguments skip formatting, so the placeholder stays in the text instead of raising
        // a format error.
        Assert.Equal("[7] raw {0}", QoExceptionHelper.CreateErrorMessage(7, "raw {0}", null));
        Assert.Equal("[10006] Cannot validate parameters passed. Details: {0} [source:undefined_source]", QoExceptionHelper.CreateErrorMessage(10006, (Type?)null, null));
        QoException ex = QoExceptionHelper.CreateException(10000, typeof(Weird), new[] { "boom" });
        Assert.Equal(10000, ex.ErrorCode);
        Assert.Equal("[10000] An exception occured! Details: boom [source:" + typeof(Weird).FullName + "]", ex.Message);
    }

    [Fact]
    public void A_source_type_name_with_braces_does_not_break_the_format()
    {
        // Compiler-made types (closures, anonymous types) carry angle brackets; a hand-made name could carry braces.
        Type anonymous = new { A = 1 }.GetType();
        string message = QoExceptionHelper.CreateErrorMessage(10002, anonymous, new[] { "X" });
        Assert.EndsWith("[source:" + anonymous.FullName + "]", message);

        // If the source were joined to the template before formatting, the {0} in this name would
        // turn into X as well.
        var braces = new FakeType("My.Type{0}");
        Assert.Equal("[10002] Somebody is trying to access \"X\" but service key not found or service is not ready yet. [source:My.Type{0}]",
            QoExceptionHelper.CreateErrorMessage(10002, braces, new[] { "X" }));
    }

    /// <summary>A type whose full name has braces in it.</summary>
    private sealed class FakeType(string fullName) : System.Reflection.TypeDelegator(typeof(object))
    {
        /// <summary>
        /// The delegator answers for object in everything else; only the names are replaced.
        /// </summary>
        public override string FullName => fullName;
        public override string Name => fullName;
    }
}
