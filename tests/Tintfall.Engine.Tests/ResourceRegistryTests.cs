/*
 * Checks that a resource registry calls a folder's listing function only when a path inside the
 * folder is needed, and then only once. The tests register a folder with a callback, query it
 * through Load, LoadAll, Contains or Paths, and look at what comes back.
 */
namespace Tintfall.Engine.Tests;

public class ResourceRegistryTests
{
    [Fact]
    public void A_folder_is_listed_once_when_something_in_it_is_first_asked_for_and_keeps_paths_registered_on_their_own()
    {
        var resources = new ResourceRegistry();
        int listed = 0;
        resources.RegisterFolder("Levels/", () =>
        {
            listed++;
            return [("Levels/Level 1", "one"), ("Levels/Level 2", "two")];
        });
        resources.Register("Levels/Level 2", "own");
        resources.Register("Sounds", "bank");

        Assert.Equal("bank", resources.Load<string>("Sounds"));
        // A mere prefix of the folder's name is not a path inside it, so this query must not
        // trigger the listing.
        Assert.False(resources.Contains("Lev"));
        Assert.Equal(0, listed);

        Assert.Equal("one", resources.Load<string>("Levels/Level 1"));
        Assert.Equal(1, listed);
        // The path registered on its own before the listing keeps its value "own"; the folder's
        // "two" does not overwrite it.
        Assert.Equal([("Levels/Level 1", "one"), ("Levels/Level 2", "own")], resources.LoadAll<string>("Levels/"));
        Assert.Null(resources.Load<string>("Levels/Level 3"));
        Assert.Equal(1, listed);
    }

    [Theory]
    [InlineData("")]
    [InlineData("Levels/")]
    [InlineData("Lev")]
    public void Asking_for_everything_under_a_folder_lists_the_folders_inside_it(string under)
    {
        var resources = new ResourceRegistry();
        resources.RegisterFolder("Levels/", () => [("Levels/Level 1", "one")]);

        Assert.Equal([("Levels/Level 1", "one")], resources.LoadAll<string>(under));
        Assert.Contains("Levels/Level 1", resources.Paths);
    }
}
