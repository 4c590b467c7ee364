using System.Reflection;

namespace Inkshield.Tests.Window;

/// <summary>
/// A window test (in the window collection or on a display of its own) that is a plain fact would
/// fail, not skip, where no window can open: the test command would no longer pass on a fresh
/// machine.
/// </summary>
public sealed class WindowCollectionTests
{
    [Fact]
    public void Every_test_of_the_window_collection_skips_where_no_window_can_open()
    {
        var plain = new List<string>();
        foreach (Type type in typeof(WindowCollectionTests).Assembly.GetTypes())
        {
            if (!IsInWindowCollection(type))
            {
                continue;
            }

            foreach (MethodInfo method in type.GetMethods())
            {
                FactAttribute? fact = method.GetCustomAttribute<FactAttribute>();
                if (fact is not null and not WindowFactAttribute and not WindowTheoryAttribute)
                {
                    plain.Add($"{type.Name}.{method.Name}");
                }
            }
        }

        Assert.Empty(plain);
    }

    // In the collection, or beside it on a display of its own.
    private static bool IsInWindowCollection(Type type) =>
        type.GetCustomAttributesData().Any(a => a.AttributeType == typeof(CollectionAttribute) && Equals(a.ConstructorArguments[0].Value, WindowCollection.Name))
        || typeof(IClassFixture<OwnDisplayFixture>).IsAssignableFrom(type);
}
