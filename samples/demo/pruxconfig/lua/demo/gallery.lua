-- The main menu's paged gallery: a few pages side by side in a sideways scroll view. A drag that
-- ends turns to the next or the previous page (a short one snaps back), the wheel turns one page a
-- notch, and a row of dots shows the current page.
local gallery = { name = "gallery" }

local SCROLL = 7
-- Title, text, colour, icon.
gallery.PAGES = {
    { "The northern roads", "Where the hero's story begins.", "2A4E7EFF", "ui:dot_blue" },
    { "The green valley", "Slimes gather here after the rain.", "2E6B45FF", "ui:dot_green" },
    { "The ember caves", "Bats, heat and a glow far below.", "7A3428FF", "ui:dot_red" },
    { "The golden keep", "The crown waits behind its gates.", "7A6424FF", "ui:dot_yellow" },
    { "Drag or wheel", "Each notch of the wheel turns one page.", "3E3A6EFF", "ui:dot_blue" },
}

function gallery.init(dlg)
    local pages = dlg:GetUIObjectByPath("panel_gallery/gallery/viewport/pages")
    local dots = dlg:GetUIObjectByPath("panel_gallery/dots")
    for i, page in ipairs(gallery.PAGES) do
        local cell = pages:AddListItem()
        cell:SetColor(page[3])
        cell:FindChild("page_title"):SetPureText(i .. " / " .. #gallery.PAGES .. "  " .. page[1])
        cell:FindChild("page_text"):SetPureText(page[2])
        cell:FindChild("page_icon"):SetUIImage(page[4])
        dots:AddListItem()
    end
    -- The pages and dots are laid out now, so the pager measures them.
    pages:SetListReposition(true)
    dots:SetListReposition(true)
    local view = dlg:GetUIObjectByPath("panel_gallery/gallery")
    view:InitPage()
    view:RegListener(SCROLL, function(obj, dx, dy)
        if dy < 0 then obj:ScrollNext() elseif dy > 0 then obj:ScrollPre() end
    end)
    gallery.view = view
end

function gallery.attach(menu)
    local init = menu.onInit
    menu.onInit = function(...)
        if init then init(...) end
        gallery.init(menu.dlg)
    end
    return gallery
end

return gallery
