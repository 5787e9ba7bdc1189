-- The main menu's hero card: the hero's model turning in a render texture (its sword spinning), a
-- radar chart of five stats, an HP bar whose trailing bar follows hits with a delay, pop-up damage
-- numbers, a typewriter line, an icon animated frame by frame, a "Hit!" button that scales and
-- clicks, and a "Shot" button that saves a picture of the screen under the writable folder.
-- The hero takes a hit every second or so; once low it heals back to full.
local card = { name = "herocard" }

local BUTTON_CLICK = 24
local HERO_MODEL, SWORD = "character/hero.bundle", "weapon/sword.bundle"
local MAX_HP, LOW_HP, HIT_EVERY, HEAL_AFTER, POP_TIME = 100, 30, 1.2, 1.5, 0.7
local HITS = { 12, 17, 9, 21, 14 }
-- Attack, defence, speed, health, magic, each 0..1.
card.STATS = { 0.9, 0.55, 0.75, 0.65, 0.35 }
local LINES = {
    "A wanderer of the northern roads, sword always at hand.",
    "Quick on the feet, slow to anger, hard to stop.",
    "Press Hit! to test the armour, Shot to keep the moment.",
}

local dlg, hpBar, hpText, pop, story, status, preview
local hp, nextHit, healAt, popUntil, nextLine, line, hitIndex = MAX_HP, 0, nil, nil, 0, 0, 0

local function showHp()
    hpBar:SetSliderValue(hp / MAX_HP)
    hpText:SetPureText(string.format("HP %d / %d", hp, MAX_HP))
end

local function hit(now)
    hitIndex = hitIndex % #HITS + 1
    local damage = HITS[hitIndex]
    hp = math.max(0, hp - damage)
    showHp()
    pop:SetPureText("-" .. damage)
    pop:SetPos(60, 90)
    pop:MoveTo(60, 140, POP_TIME)
    popUntil = now + POP_TIME
    if hp <= LOW_HP and healAt == nil then healAt = now + HEAL_AFTER end
end

local function screenshot()
    preview:ScreenShot(true)
    local ok, path = preview:ScreenSaveToAlbum("")
    print("herocard: screenshot", ok, path)
    status:SetPureText(ok and ("Saved screenshot/" .. path:match("[^/]*$")) or "The screenshot failed")
end

function card.init(menuDlg)
    dlg = menuDlg
    hpBar, hpText = dlg:GetUIObject("slider_hp"), dlg:GetUIObject("text_hp")
    pop, story = dlg:GetUIObject("pop_damage"), dlg:GetUIObject("text_story")
    status, preview = dlg:GetUIObject("text_status"), dlg:GetUIObject("shot_preview")
    local model = dlg:GetUIObject("hero_model")
    model:SetActorModel(HERO_MODEL, SWORD, "")
    model:SetRotateSpeed(240)
    dlg:GetUIObject("radar_stats"):SetRadarData(unpack(card.STATS))
    local icon = dlg:GetUIObject("icon_anim")
    icon:SetUIFrame("ui:dot_")
    icon:SetUIFrameTime({ 0.2, 0.2, 0.2, 0.4 })
    dlg:GetUIObject("button_hit"):RegListener(BUTTON_CLICK, function() hit(CS_GetTime()) end)
    dlg:GetUIObject("button_shot"):RegListener(BUTTON_CLICK, screenshot)
    hp = MAX_HP
    showHp()
end

function card.update(now)
    if dlg == nil or not dlg:IsShow() then return end
    if healAt ~= nil and now >= healAt then
        hp, healAt = MAX_HP, nil
        showHp()
        nextHit = now + HEAL_AFTER
    elseif healAt == nil and now >= nextHit then
        hit(now)
        nextHit = now + HIT_EVERY
    end
    if popUntil ~= nil and now >= popUntil then
        pop:SetPureText("")
        popUntil = nil
    end
    if now >= nextLine then
        line = line % #LINES + 1
        story:SetPureText(LINES[line])
        nextLine = now + 5
    end
end

-- Joins the card to the main menu's dialog table and to the UI demo's frame.
function card.attach(menu, demo)
    local init, update = menu.onInit, demo.update
    menu.onInit = function(...)
        if init then init(...) end
        card.init(menu.dlg)
    end
    demo.update = function(time)
        if update then update(time) end
        card.update(time)
    end
    return card
end

return card
