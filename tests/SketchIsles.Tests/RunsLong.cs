using Xunit.Abstractions;
using Xunit.Sdk;

[assembly: TestCollectionOrderer("SketchIsles.Tests.LongRunsFirst", "SketchIsles.Tests")]

namespace SketchIsles.Tests;

/// <summary>
/// A test class that takes seconds of its own (a whole played game, a fuzz loop): started before the short ones, so
/// that it does not begin last and keep the run waiting on one thread.
/// </summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class RunsLongAttribute : Attribute;

/// <summary>Starts the collections of <see cref="RunsLongAttribute"/> classes first, the rest in the order given.</summary>
public sealed class LongRunsFirst : ITestCollectionOrderer
{
    const string ClassCollection = "Test collection for ";

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> collections) =>
        collections.OrderBy(c => RunsLong(c) ? 0 : 1);

    static bool RunsLong(ITestCollection collection)
    {
        // a class without a named collection is a collection of its own, named after it
        var name = collection.DisplayName;
        if (!name.StartsWith(ClassCollection, StringComparison.Ordinal)) return false;
        var type = typeof(LongRunsFirst).Assembly.GetType(name[ClassCollection.Length..]);
        return type?.IsDefined(typeof(RunsLongAttribute), false) == true;
    }
}
