using System.Reflection;
using Soakworks.Cli;

namespace Soakworks.Host.Tests.Session;

public sealed class MissingNativeLibraryTests
{
    private const string SqliteMessage = "Unable to load shared library 'e_sqlite3' or one of its dependencies. In order to help diagnose loading problems, consider using a tool like strace.";

    public static TheoryData<Exception, string?> Cases => new()
    {
        // As the window meets a missing raylib: thrown at the first call.
        { new DllNotFoundException("Unable to load DLL 'raylib' or one of its dependencies: The specified module could not be found."), "raylib" },
        // As the save meets a missing e_sqlite3: inside a static constructor, through reflection.
        { new TypeInitializationException("Microsoft.Data.Sqlite.SqliteConnection", new TargetInvocationException(new DllNotFoundException(SqliteMessage))), "e_sqlite3" },
        { new DllNotFoundException("no quotes at all"), "unknown" },
        // Anything else is not a missing library, and keeps the runtime's own report.
        { new InvalidOperationException("Unable to load shared library 'x'"), null },
        { new TypeInitializationException("T", new FileNotFoundException("assets/maps/Scene1.json")), null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheLibraryIsNamed_OnlyForALoadFailure(Exception e, string? library) =>
        Assert.Equal(library, MissingNativeLibrary.LibraryOf(e));
}
