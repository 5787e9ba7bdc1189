-- The device: a tip of the day read line by line from a text file, a gift code put on the
-- clipboard, and what the machine says about itself. Until the menus exist, all of it goes to
-- the log.
local demo = { name = "device" }

local GIFT_CODE = "ZANTOR-DEMO-2024"

-- Every line of the tips file that holds text; an empty list when the file cannot be opened.
local function readTips(path)
    local tips = {}
    local file = CS_OpenFile(path, "r")
    if not file then
        print("device: no tips file at " .. path)
        return tips
    end
    local line = file:Lines()
    while line do
        if line:find("%S") then tips[#tips + 1] = line end
        line = file:Lines()
    end
    file:Close()
    return tips
end

function demo.init(info)
    local tips = readTips((info.readPath or "") .. "pruxconfig/tips.txt")
    if #tips > 0 then
        -- The same tip all day, a new one the next.
        local day = math.floor(os.time() / 86400)
        print(string.format("device: tip %d of %d: %s", day % #tips + 1, #tips, tips[day % #tips + 1]))
    end

    CS_CopyToClipboard(GIFT_CODE)
    print("device: gift code " .. GIFT_CODE .. " copied to the clipboard")

    local width, height = CS_GetScreenSize()
    print("device: model", CS_GetDeviceModel(), "screen", width .. "x" .. height)
    print("device: system", CS_GetOperatingSystem(), "memory", CS_GetSystemMemorySize() .. " MB")
    print("device: graphics", CS_GetGraphicsDeviceName())
    print("device: " .. CS_GetDeviceDesc())
    print("device: platform", CS_GetPlatformId(), "64-bit", CS_IsCPUArch64(), "battery", CS_GetBatteryPercent())
end

return demo
