/*
 * Checks two helpers behind the file dialogs by their return values, without opening a dialog: the
 * argument list for Zenity, and the step that turns a typed path into a full one.
 */
namespace MapEditor.Ui;

public sealed class FileDialogsTests
{
    [Fact]
    public void Zenity_is_asked_with_the_title_the_map_filters_and_for_a_save_the_default_name_and_an_overwrite_question()
    {
        var filters = MapEditorFileControls.Filters;
        Assert.Equal(
            ["--file-selection", "--title=Save", "--save", "--confirm-overwrite", "--filename=Map.map", "--file-filter=Map File | *.map *.quarnmap", "--file-filter=All Files | *"],
            ZenityFileDialog.Arguments("Save", "", "Map", filters));
        // A null default name makes this an open, so the save flags drop out. The folder gets a
        // trailing slash, which tells Zenity to start inside it.
        Assert.Equal(
            ["--file-selection", "--title=Open", "--filename=/srv/maps/", "--file-filter=Map File | *.map *.quarnmap", "--file-filter=All Files | *"],
            ZenityFileDialog.Arguments("Open", "/srv/maps", null, filters));
    }

    [Fact]
    public void A_typed_path_is_made_whole_and_a_saved_one_without_extension_gets_the_maps()
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var filters = MapEditorFileControls.Filters;
        Assert.Equal("", PathFieldDialog.Resolve("   "));
        // Blanks are trimmed, the tilde becomes the home folder, and castle has no extension, so
        // it gets .map.
        Assert.Equal(Path.Combine(home, "maps", "castle.map"), PathFieldDialog.Resolve(" ~/maps/castle ", filters));
        // Without filters no extension is added.
        Assert.Equal(Path.Combine(home, "maps", "castle"), PathFieldDialog.Resolve("~/maps/castle"));
        Assert.Equal(Path.GetFullPath("castle.quarnmap"), PathFieldDialog.Resolve("castle.quarnmap", filters));
        Assert.Equal("/tmp/a/b.map", PathFieldDialog.Resolve("/tmp/a/../a/b", filters));
    }
}
