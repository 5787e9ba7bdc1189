-- The battle map: the main menu's "Battle" button hides the menu and changes to the scene "battle"
-- with the map "grass" while a full-screen dialog shows the loading progress. Once the scene is
-- there its map background starts scrolling, the battle panel shows the score and the characters
-- start fighting (characters.lua). "Leave" ends the fight and changes to the small scene "lobby",
-- where the main menu comes back.
local demo = { name = "battle" }

local BATTLE_SCENE, BATTLE_MAP, LOBBY_SCENE = "battle", "grass", "lobby"

local loading = DemoUI.dialogTable("uiloading")
local panel = DemoUI.dialogTable("uibattle")
local changing = false

DemoBattle = {}
SceneManager = SceneManager or {}

-- A dialog's elements exist once its bundle has loaded: until then there is nothing to set.
local function setText(dlg, element, text)
    local obj = dlg:GetUIObject(element)
    if obj then obj:SetPureText(text) end
end

local function showProgress()
    local progress = math.floor(CS_GetSceneLoadingProgress() * 100 + 0.5)
    local bar = loading.dlg:GetUIObject("slider_progress")
    if bar then bar:SetSliderValue(progress) end
    setText(loading.dlg, "text_progress", progress .. " %")
end

function loading.onShow()
    setText(loading.dlg, "title", loading.title)
    showProgress()
end

local function showLoading(title)
    changing = true
    loading.title = title
    loading.dlg:SetShow(true)
    loading.onShow()
end

local function backToMenu()
    loading.dlg:SetShow(false)
    panel.dlg:SetShow(false)
    uimainmenu.dlg:SetShow(true)
end

function DemoBattle.enter()
    if changing then return end
    print("battle: entering the battle map")
    uimainmenu.dlg:SetShow(false)
    showLoading("Entering the battle")
    CS_ChangeScene(BATTLE_SCENE, BATTLE_MAP)
end

function DemoBattle.leave()
    if changing then return end
    print("battle: leaving the battle map")
    DemoCharacters.stop()
    panel.dlg:SetShow(false)
    showLoading("Back to the menu")
    CS_ChangeScene(LOBBY_SCENE, "")
end

function DemoBattle.onScore(score, hits)
    setText(panel.dlg, "text_score", string.format("Score %d   Hits %d", score, hits))
end

function panel.onInit()
    DemoUI.on(panel.dlg, "button_leave", DemoUI.BUTTON_CLICK, function() DemoBattle.leave() end)
end

function SceneManager.onSceneLoadStart()
    print("battle: loading", CS_GetMapName())
end

function SceneManager.onMapLoadFinish() end

function SceneManager.onSceneLoadFinish()
    changing = false
    -- The scripts' tick may not come between the last step and the end: the bar shows it full.
    showProgress()
    local scene = CS_GetSceneName()
    print("battle: scene", scene, "is there")
    if scene == BATTLE_SCENE then
        loading.dlg:SetShow(false)
        CS_SetMapChangedSeconds(0)
        panel.dlg:SetShow(true)
        DemoBattle.onScore(0, 0)
        DemoCharacters.start(CS_GetTime())
    else
        backToMenu()
    end
end

function SceneManager.onSceneLoadFailed(name)
    changing = false
    print("ERROR: battle: the scene " .. tostring(name) .. " did not load")
    backToMenu()
end

function demo.update(time)
    if changing then showProgress() end
end

return demo
