-- The main menu's item grid: the items' cells are added in the order of the bag, and the grid lays
-- them out in the order of a script comparator, strongest first (ties by name). The "Sort" button
-- switches to the order of the names and back; each cell shows what it is sorted by.
local grid = { name = "itemgrid" }

local BUTTON_CLICK = 24
-- Name, power, icon.
grid.ITEMS = {
    { "Staff", 12, "ui:dot_green" }, { "Ruby", 85, "ui:dot_red" }, { "Sword", 40, "ui:dot_blue" },
    { "Ring", 66, "ui:dot_yellow" }, { "Herb", 5, "ui:dot_green" }, { "Scroll", 73, "ui:dot_red" },
    { "Shield", 38, "ui:dot_blue" }, { "Amulet", 91, "ui:dot_yellow" }, { "Bow", 27, "ui:dot_green" },
    { "Lamp", 9, "ui:dot_yellow" }, { "Axe", 58, "ui:dot_red" }, { "Helm", 31, "ui:dot_blue" },
    { "Potion", 15, "ui:dot_red" }, { "Dagger", 22, "ui:dot_blue" }, { "Crown", 99, "ui:dot_yellow" },
    { "Boots", 18, "ui:dot_green" }, { "Spear", 47, "ui:dot_blue" }, { "Gem", 80, "ui:dot_green" },
    { "Torch", 3, "ui:dot_yellow" }, { "Mace", 52, "ui:dot_red" },
}

-- The item of each cell, by the cell's name.
local byCell = {}

function grid.byPower(a, b)
    local x, y = byCell[a:GetName()], byCell[b:GetName()]
    if x[2] ~= y[2] then return y[2] - x[2] end
    return x[1] < y[1] and -1 or (x[1] > y[1] and 1 or 0)
end

function grid.byName(a, b)
    local x, y = byCell[a:GetName()][1], byCell[b:GetName()][1]
    return x < y and -1 or (x > y and 1 or 0)
end

function grid.init(dlg)
    local list = dlg:GetUIObjectByPath("panel_items/item_grid/viewport/grid")
    byCell = {}
    local labels = {}
    for _, item in ipairs(grid.ITEMS) do
        local cell = list:AddListItem()
        byCell[cell:GetName()] = item
        cell:FindChild("item_icon"):SetUIImage(item[3])
        labels[#labels + 1] = { cell:FindChild("item_label"), item }
    end
    local title = dlg:GetUIObject("items_title")
    local function order(compare, label)
        list:SetListCustomSort(compare)
        title:SetPureText("Items by " .. label)
        for _, l in ipairs(labels) do l[1]:SetPureText(label == "power" and tostring(l[2][2]) or l[2][1]) end
        grid.order = label
    end
    order(grid.byPower, "power")
    dlg:GetUIObject("button_items_order"):RegListener(BUTTON_CLICK, function()
        if grid.order == "power" then order(grid.byName, "name") else order(grid.byPower, "power") end
    end)
    grid.list = list
end

function grid.attach(menu)
    local init = menu.onInit
    menu.onInit = function(...)
        if init then init(...) end
        grid.init(menu.dlg)
    end
    return grid
end

return grid
