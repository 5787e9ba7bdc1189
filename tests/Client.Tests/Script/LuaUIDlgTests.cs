/*
 * Checks the dialog handles that scripts get from CS_GetUIDlg, using a dialog bag with a single
 * element btn. Loading does not run on the calling thread here, so SetShow only starts the work,
 * and the tests pump until the dialog is shown before they rely on its contents.
 */
using Zantor.Client.Tests.Support;
using Zantor.Client.UI;

namespace Zantor.Client.Tests.Script;

/// <summary>The dialog script class and its two global functions.</summary>
public sealed class LuaUIDlgTests : UITest
{
    public LuaUIDlgTests() : base(loadOnCallingThread: false)
    {
        WriteDialog("bag", """{ "name": "btn", "rect": {} }""");
        Script("DialogTable('bag')");
    }

    [Fact]
    public void Two_handles_of_one_name_name_one_dialog_and_getting_one_loads_nothing()
    {
        Script("A = CS_GetUIDlg('bag') B = CS_GetUIDlg('bag')");
        // The handles are two separate Lua objects; showing through A and asking B below proves
        // that they share one dialog.
        Assert.Equal(new object?[] { false, false }, EvalAll("rawequal(A, B), A:IsLoaded()"));

        Script("A:SetShow(true)");
        PumpUntil(() => ZTUIManager.GetUIDlgByLuaName("bag").IsShow(), "the show");
        Assert.Equal(true, Eval("B:IsShow()"));
    }

    [Fact]
    public void Elements_are_found_only_once_the_dialog_is_loaded()
    {
        // One chunk does both, so nothing is pumped between SetShow and the lookup, which
        // therefore gives nil.
        Script("D = CS_GetUIDlg('bag') D:SetShow(true) Early = D:GetUIObject('btn')");
        Assert.Null(Eval("Early"));
        PumpUntil(() => ZTUIManager.GetUIDlgByLuaName("bag").IsShow(), "the show");

        Assert.Equal(new object?[] { "btn", "btn", null },
            EvalAll("D:GetUIObject('btn'):GetName(), D:GetUIObjectByPath('btn'):GetName(), D:GetUIObject('nothing')"));
        Assert.Null(Eval("CS_GetUIObjectByPath('nothing/here')"));
        Assert.Equal("btn", Eval("CS_GetUIObjectByPath('bag/btn'):GetName()"));
    }

    [Fact]
    public void Layer_and_canvas_read_their_defaults_without_a_component_and_change_with_one()
    {
        Script("D = CS_GetUIDlg('bag')");
        Assert.Equal(new object?[] { 0L, 0L, false }, EvalAll("D:GetPanelLayer(), D:GetCanvasType(), D:IsFullScreen()"));
        Script("D:SetShow(true)");
        PumpUntil(() => ZTUIManager.GetUIDlgByLuaName("bag").IsShow(), "the show");
        // The layer drops its fraction: 300.9 reads back as 300.
        Script("D:SetPanelLayer(300.9) D:SetCanvasType(2)");
        Assert.Equal(new object?[] { 300L, 2L }, EvalAll("D:GetPanelLayer(), D:GetCanvasType()"));
    }

    [Fact]
    public void A_method_called_without_its_object_raises_a_Lua_error()
    {
        // The dot instead of a colon passes no object to the method.
        var error = Assert.Throws<Zantor.Platform.Lua.LuaScriptException>(() => Script("CS_GetUIDlg('bag').IsShow()"));
        Assert.Contains("ZTUIDlg", error.Message);
    }
}
