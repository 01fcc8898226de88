/*
 * Gives a simulated Java class the behaviour of a list. Define installs a constructor that puts an
 * empty list in an instance field, and methods that fetch that list through Items at each call.
 */
namespace Haltrun.Platform;

/// <summary>The simulated <c>java.util.ArrayList</c>: "size", "get" (index), "add" (value).</summary>
internal static class JavaList
{
    public const string ClassName = "java.util.ArrayList";
    private const string ItemsField = "elementData";

    internal static void Define(JavaClassDefinition c)
    {
        c.Constructor = (self, _) => self.Target(ItemsField).Fields[ItemsField] = new List<object?>();
        c.Method("size", (self, _) => Items(self).Count);
        c.Method("get", (self, args) =>
        {
            var items = Items(self);
            // A wrong number of arguments becomes index -1, so it fails the same range check as a
            // bad index.
            int index = args.Length == 1 ? Convert.ToInt32(args[0], System.Globalization.CultureInfo.InvariantCulture) : -1;
            if (index < 0 || index >= items.Count) throw new ArgumentOutOfRangeException(nameof(args), $"IndexOutOfBoundsException: index {index}, size {items.Count}");
            return items[index];
        });
        c.Method("add", (self, args) =>
        {
            // Without exactly one argument, null is what gets added.
            Items(self).Add(JavaValues.ToStored(args.Length == 1 ? args[0] : null, "add"));
            return true;
        });
    }

    private static List<object?> Items(JavaObject self) => (List<object?>)self.Target(ItemsField).Fields[ItemsField]!;
}
