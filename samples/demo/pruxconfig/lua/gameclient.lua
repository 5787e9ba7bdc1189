-- The demo game's entry. The framework calls GameClient.init once with the platform and the
-- folders, GameClient.update about every 30 ms of game time with the game time, and
-- GameClient.onAppQuit on quit; the GameManager callbacks report pause and SDK messages.
--
-- Each feature's demo lives in demo/<feature>.lua and is listed below with one require line.
-- A demo returns a table with any of init(info), update(time) and quit(time).

-- The servers' addresses first: the demos read them when they start.
require "demo.servers"

local demos = {
    require "demo.utils",
    require "demo.pb",
    require "demo.network",
    require "demo.http",
    require "demo.audio",
    require "demo.characters",
    require "demo.effects",
    require "demo.device",
    require "demo.ui",
    require "demo.battle",
}

GameClient = GameClient or {}
GameManager = GameManager or {}

local ticks = 0
local REPORT_EVERY = 100

-- One failing demo is reported and leaves the others running.
local function each(method, ...)
    for i, demo in ipairs(demos) do
        if type(demo) == "table" and type(demo[method]) == "function" then
            local ok, err = pcall(demo[method], ...)
            if not ok then print("ERROR: demo " .. (demo.name or i) .. " " .. method .. ": " .. tostring(err)) end
        end
    end
end

function GameClient.init(platform, writablePath, readPath, updatePath, streamingPath, debugBuild)
    print("GameClient.init", "platform", platform, "debug", debugBuild)
    print("GameClient.init", "writable", writablePath)
    print("GameClient.init", "read", readPath, "update", updatePath, "streaming", streamingPath)
    each("init", {
        platform = platform,
        writablePath = writablePath,
        readPath = readPath,
        updatePath = updatePath,
        streamingPath = streamingPath,
        debugBuild = debugBuild,
    })
end

function GameClient.update(time)
    ticks = ticks + 1
    if ticks == 1 or ticks % REPORT_EVERY == 0 then
        print(string.format("GameClient.update: tick %d at %.2f s (frame %d)", ticks, time, CS_GetFrameCount()))
    end
    each("update", time)
end

function GameClient.onAppQuit(time)
    print(string.format("GameClient.onAppQuit at %.2f s after %d ticks", time, ticks))
    each("quit", time)
end

function GameManager.onApplicationPause(paused)
    print("GameManager.onApplicationPause", paused)
end

function GameManager.onEventFromSdk(command)
    print("GameManager.onEventFromSdk", command)
end

function GameManager.OnLowMemory()
    print("GameManager.OnLowMemory")
end

function GameManager.OnTrimMemory()
    print("GameManager.OnTrimMemory")
end

function GameManager.onJoystick()
    print("GameManager.onJoystick")
end
