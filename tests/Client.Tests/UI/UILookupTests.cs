/*
 * Pins down how UI elements are found: by name hash, by recursive or direct-child search, by
 * slash-separated path, by dialog name and through the cache each UI object keeps of its children.
 * Tree tests build nodes with Node and ask ZTUIManager or a UI object about them, while the dialog
 * test writes a dialog and shows it first. Names may also come from LuaFixedString, a static
 * buffer holding the last decoded name, which the lookups read when FixedStringWork is on and the
 * name passed is null.
 */
using System.Text;
using Zantor.Client.Script;
using Zantor.Client.Tests.Support;
using Zantor.Client.UI;
using Zantor.Platform.Scene;
using Zantor.Platform.UI;

namespace Zantor.Client.Tests.UI;

/// <summary>Finding UI elements by path and name, the names' hash, and the UI object's cached child lookup.</summary>
public sealed class UILookupTests : UITest
{
    private static Transform Node(string name, Transform? parent = null) => SceneObject.WithTransform<UIRect>(name, parent).Transform;

    /// <summary>
    /// For "A" (65) the sum is -1 * 31 + (65 | 65 &lt;&lt; 16) = -31 + 4259905 = 4259874.
    /// </summary>
    [Theory]
    [InlineData("", -1)]
    [InlineData("A", 4259874)]
    public void The_name_hash_starts_at_minus_one_and_mixes_each_unit_with_itself_shifted(string name, int hash) =>
        Assert.Equal(hash, ZTUIManager.GetStringHashCode(name));

    /// <summary>
    /// Twenty-four characters push the product far past the int range, so the hash must wrap as the
    /// unchecked loop does and must not throw.
    /// </summary>
    [Fact]
    public void The_name_hash_wraps_and_matches_the_same_rule_over_a_long_name()
    {
        string name = "button_confirm_and_close";
        int expected = -1;
        unchecked
        {
            foreach (char c in name) expected = expected * 31 + (c | (c << 16));
        }
        Assert.Equal(expected, ZTUIManager.GetStringHashCode(name));
    }

    /// <summary>
    /// Two nodes are called "x": one inside "first", and a later one directly under the root. The
    /// recursive search enters "first" before it reaches the second, so it returns the deeper node,
    /// while the flat search sees only the root's own children. The path of a node leaves out the
    /// root's name.
    /// </summary>
    [Fact]
    public void A_recursive_search_goes_depth_first_and_a_path_takes_direct_children_only()
    {
        var root = Node("root");
        var first = Node("first", root);
        var deep = Node("x", first);
        var second = Node("x", root);
        var empty = Node("", root);
        var b = Node("b", empty);

        Assert.Same(deep, ZTUIManager.FindObject(root, "x", true));
        Assert.Same(second, ZTUIManager.FindObject(root, "x", false));
        Assert.Same(deep, ZTUIManager.FindObjectPath(root, "first/x"));
        Assert.Null(ZTUIManager.FindObjectPath(root, "first/y"));
        Assert.Same(b, ZTUIManager.FindObjectPath(root, "/b"));
        // The node b sits two levels below the root, and a path step does not search deeper.
        Assert.Null(ZTUIManager.FindObjectPath(root, "b"));
        Assert.Equal("first/x", ZTUIManager.GetObjectFullPath(deep));
        Assert.Equal("first", ZTUIManager.GetObjectFullPath(first));
    }

    /// <summary>
    /// A path starts with the dialog's name, followed by its top element. The same path gives null
    /// before SetShow and the button after it, so asking for a path does not load the dialog.
    /// </summary>
    [Fact]
    public void Dialog_paths_resolve_inside_loaded_dialogs_only()
    {
        WriteDialog("bag", """{ "name": "top", "rect": {}, "children": [ { "name": "btn", "rect": {} } ] }""");
        var dlg = ZTUIManager.GetUIDlgByLuaName("bag");
        Assert.Null(ZTUIManager.GetUIComByPath("bag/top/btn"));
        dlg.SetShow(true);
        Frames();

        Assert.Equal("btn", ZTUIManager.GetUIComByPath("bag/top/btn")!.SceneObject.Name);
        Assert.Null(ZTUIManager.GetUIComByPath("bag"));
        Assert.Null(ZTUIManager.GetUIComByPath(""));
        Assert.Equal("btn", dlg.GetUIObject("btn")!.GetName());
    }

    /// <summary>
    /// Looking up an unknown name has a side effect: it adds a dialog to UIDlgList, with a file
    /// name built from the Lua name, but does not load it. With two dialogs called "a", the earlier
    /// one wins.
    /// </summary>
    [Fact]
    public void Lookups_by_Lua_name_take_the_first_registered_and_make_an_unloaded_dialog_for_a_new_name()
    {
        var first = ZTUIManager.CreateLuaUIDlg("a");
        ZTUIManager.CreateLuaUIDlg("b");
        ZTUIManager.CreateLuaUIDlg("a");
        int count = ZTUIManager.UIDlgList.Count;

        Assert.Same(first, ZTUIManager.GetUIDlgByLuaName("a"));
        var made = ZTUIManager.GetUIDlgByLuaName("c");
        Assert.Equal(count + 1, ZTUIManager.UIDlgList.Count);
        Assert.Equal("ui/c.ui", made.GetResFileName());
        Assert.False(made.IsLoaded());
    }

    /// <summary>
    /// The miss for "later" is stored, so adding the child afterwards does not help FindChildEX.
    /// Code that adds children at run time must not ask for them by this route beforehand.
    /// </summary>
    [Fact]
    public void FindChildEX_remembers_hits_and_misses_and_a_child_added_later_under_a_missed_name_stays_unfound()
    {
        var root = Node("root");
        var child = Node("child", Node("group", root));
        var obj = ZTUIObject.GetZTUIObject(root)!;

        var found = obj.FindChildEX("child");
        Assert.Same(child.SceneObject, found!.SceneObject);
        Assert.Same(found, obj.FindChildEX("child"));
        Assert.Null(obj.FindChildEX("later"));
        Node("later", root);
        Assert.Null(obj.FindChildEX("later"));
        Assert.NotNull(obj.FindChildPath("group/child"));
    }

    [Fact]
    public void Names_read_through_the_fixed_string_buffer_hash_and_compare_as_the_last_name_alone()
    {
        // The longer name goes in first, so a reader that ignored the length of "ab" would pick up
        // its leftover characters and get another hash.
        LuaFixedString.Decode(Encoding.UTF8.GetBytes("a_long_first_name"));
        LuaFixedString.Decode(Encoding.UTF8.GetBytes("ab"));
        var root = Node("root");
        var ab = Node("ab", root);
        LuaFixedString.FixedStringWork = true;
        try
        {
            Assert.Equal(ZTUIManager.GetStringHashCode("ab".AsSpan()), ZTUIManager.GetStringHashCode((string?)null));
            Assert.Same(ab, ZTUIManager.FindObject(root, null, true));
        }
        finally
        {
            // The flag is static. Left on, it would make lookups in later tests read the buffer.
            LuaFixedString.FixedStringWork = false;
        }
    }

    /// <summary>
    /// Two bytes C3 A9 join as 3 &lt;&lt; 6 | 0x29 = 0xE9, and three bytes E2 82 AC as 2 &lt;&lt;
    /// 12 | 2 &lt;&lt; 6 | 0x2C = 0x20AC.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0x61, 0xC3, 0xA9 }, "aé")]
    [InlineData(new byte[] { 0xE2, 0x82, 0xAC }, "€")]
    [InlineData(new byte[] { 0xF0, 0x9F, 0x98, 0x80 }, "")]
    [InlineData(new byte[] { 0x61, 0xC3 }, "")]
    public void The_fixed_string_reader_decodes_one_to_three_byte_forms_and_reads_others_as_empty(byte[] bytes, string name)
    {
        LuaFixedString.Decode(bytes);
        Assert.Equal(name, LuaFixedString.Current.ToString());
    }

    [Fact]
    public void A_name_longer_than_the_buffer_grows_it_instead_of_running_past_its_end()
    {
        string name = new('n', LuaFixedString.FixedBufSize * 3);
        LuaFixedString.Decode(Encoding.UTF8.GetBytes(name));
        Assert.Equal(name, LuaFixedString.Current.ToString());
    }

    /// <summary>
    /// The rawequal check needs both calls to hand Lua the very same object, not two wrappers of
    /// one child. A missing child arrives as nil, and the fixed-string flag must be off again once
    /// the calls return.
    /// </summary>
    [Fact]
    public void FindChild_from_Lua_goes_through_the_host_cache_and_the_fixed_string_path()
    {
        var root = Node("root");
        Node("child", root);
        VM.WrappedClasses.Push(VM.State, ZTUIObject.GetZTUIObject(root));
        VM.State.SetGlobal("root");

        Assert.Equal(new object?[] { "child", true, null, "child" },
            VM.Evaluate("local c = root:FindChild('child') return c:GetName(), rawequal(c, root:FindChild('child')), root:FindChild('none'), root:FindChildEX('child'):GetName()"));
        Assert.False(LuaFixedString.FixedStringWork);
    }
}
