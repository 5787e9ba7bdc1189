-- The main menu's hero list: a thousand heroes in a loop scroll view. Only the cells that the view
-- shows exist; as it scrolls, each cell that comes into view is handed back here with the index of
-- its entry and shows that hero's name, level and icon.
local heroes = { name = "herolist", COUNT = 1000 }

local LOOP_SET_DATA = 27
local ICONS = { "ui:dot_red", "ui:dot_green", "ui:dot_blue", "ui:dot_yellow" }

-- The entry of a data index (0 for the first hero).
function heroes.entry(index)
    return {
        name = "Hero " .. (index + 1),
        level = 1 + (index * 37) % 60,
        icon = ICONS[index % #ICONS + 1],
    }
end

local function fill(list, cell, index)
    local hero = heroes.entry(index)
    cell:FindChild("hero_name"):SetPureText(hero.name)
    cell:FindChild("hero_level"):SetPureText("Lv " .. hero.level)
    cell:FindChild("hero_icon"):SetUIImage(hero.icon)
end

function heroes.init(dlg)
    dlg:GetUIObject("heroes_title"):SetPureText("Heroes (" .. heroes.COUNT .. ")")
    local list = dlg:GetUIObjectByPath("panel_heroes/hero_list/viewport/list")
    list:RegListener(LOOP_SET_DATA, fill)
    list:SetListLoopModeCount(heroes.COUNT, true)
    heroes.list = list
end

-- Joins the list to the main menu's set-up.
function heroes.attach(menu)
    local init = menu.onInit
    menu.onInit = function(...)
        if init then init(...) end
        heroes.init(menu.dlg)
    end
    return heroes
end

return heroes
