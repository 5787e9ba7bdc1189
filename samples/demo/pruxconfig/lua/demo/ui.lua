-- Dialogs: the update dialog that the framework showed is closed, then a login dialog (a name, a
-- toggle, a button) leads to a main menu (buttons, a volume slider, a sprite from its own bundle and
-- one from an atlas, a long press; the hero card, hero list, item grid and paged gallery have their
-- own files) and from there to a full-screen gallery over the frozen world, or into the battle
-- (battle.lua).
-- Every event reaches UIManager.onUIObjectEvent first, then the function registered on the element.
local demo = { name = "ui" }

local BUTTON_CLICK, SLIDER_CHANGED, TOGGLE_CHANGED, EDIT_END, LONG_PRESS = 24, 23, 21, 20, 28

UIManager = UIManager or {}
UIManager.events = {}

function UIManager.onUIObjectEvent(path, eventType)
    UIManager.events[#UIManager.events + 1] = path .. ":" .. eventType
    print("ui: event", path, eventType)
end

function UIManager.onDlgShow(dlgTable)
    print("ui: shown", dlgTable.name)
end

function UIManager.onDlgHide(dlgTable)
    print("ui: hidden", dlgTable.name)
end

-- A dialog table per dialog: the framework calls its hooks by the dialog's Lua name.
local function dialogTable(name)
    local t = _G[name] or { name = name }
    _G[name] = t
    t.dlg = CS_GetUIDlg(name)
    function t.onDlgState(self, state) print("ui:", name, "state", state) end
    function t.onDlgShow(self, shown) print("ui:", name, "shown", shown) end
    return t
end

local function on(dlg, element, eventType, handler)
    local obj = dlg:GetUIObject(element)
    if obj == nil then
        print("ERROR: ui: no element " .. element)
        return nil
    end
    obj:RegListener(eventType, handler)
    return obj
end

-- The battle's dialogs are made the same way.
DemoUI = { dialogTable = dialogTable, on = on, BUTTON_CLICK = BUTTON_CLICK }

local login = dialogTable("uilogin")
local menu = dialogTable("uimainmenu")
local gallery = dialogTable("uigallery")
-- The framework shows its fake screen under a full-screen dialog and calls its hooks too.
dialogTable("uifakescreen")

function login.onInit()
    local dlg = login.dlg
    on(dlg, "toggle_remember", TOGGLE_CHANGED, function(obj) print("ui: remember", obj:GetToggleOn()) end)
    on(dlg, "input_name", EDIT_END, function(obj) print("ui: name typed", obj:GetText()) end)
    on(dlg, "button_login", BUTTON_CLICK, function(obj)
        local name = dlg:GetUIObject("input_name"):GetText()
        if name == "" then name = "guest" end
        login.lastClick = { obj:GetName(), name, dlg:GetUIObject("toggle_remember"):GetToggleOn() }
        print("ui: login as", name, "remember", login.lastClick[3])
        menu.player = name
        dlg:SetShow(false)
        menu.dlg:SetShow(true)
    end)
end

function menu.onInit()
    local dlg = menu.dlg
    dlg:GetUIObject("image_hero"):SetUIImage("demohero")
    dlg:GetUIObject("image_icon"):SetUIImage("ui:dot_yellow")
    local status = dlg:GetUIObject("text_status")
    on(dlg, "slider_volume", SLIDER_CHANGED, function(obj)
        local v = obj:GetSliderValue()
        dlg:GetUIObject("text_volume"):SetPureText("Volume " .. math.floor(v))
        CS_SetMusicVolume(v / 100)
    end)
    on(dlg, "button_gallery", BUTTON_CLICK, function() gallery.dlg:SetShow(true) end)
    on(dlg, "button_battle", BUTTON_CLICK, function() DemoBattle.enter() end)
    on(dlg, "button_hold", LONG_PRESS, function() status:SetText("Long press!\\nKeep going") end)
    on(dlg, "button_hold", BUTTON_CLICK, function() status:SetText("Click (hold for a long press)") end)
    on(dlg, "button_logout", BUTTON_CLICK, function()
        dlg:SetShow(false)
        login.dlg:SetShow(true)
    end)
end

function menu.onShow()
    menu.dlg:GetUIObject("title"):SetPureText("Welcome, " .. (menu.player or "guest"))
end

function gallery.onInit()
    on(gallery.dlg, "button_close", BUTTON_CLICK, function() gallery.dlg:Unload() end)
end

function demo.init(info)
    -- The framework leaves the update dialog on screen until the scripts close it.
    CS_GetUIDlg("uiupdate"):SetShow(false)
    login.dlg:SetShow(true)
end

require("demo.herocard").attach(menu, demo)
require("demo.herolist").attach(menu)
require("demo.itemgrid").attach(menu)
require("demo.gallery").attach(menu)

return demo
