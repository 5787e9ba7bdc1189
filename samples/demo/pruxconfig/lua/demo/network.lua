-- The game-server connection: connect to the sample server, send one message, show the echo.
-- Start the sample server first (see the README); without it the demo reports that the connect
-- failed and the rest of the demo goes on.
local demo = { name = "network" }

-- The sample server's address; a host may point the demo elsewhere with the global DemoGameServer.
local HOST, PORT = "127.0.0.1", 7500
local NETID = 0x03000001            -- a hall server's identity: kind 3 in the top byte
local MSG_HELLO = 0x00010002        -- main command 1, sub command 2

local STATE_NAMES = { [1] = "connected", [2] = "connecting", [3] = "connect failed", [4] = "disconnected" }
local KERNEL_NAMES = { [2] = "detect session", [3] = "connect", [4] = "accept", [5] = "shutdown" }

LuaNetwork = LuaNetwork or {}

function LuaNetwork.processHandle(state)
    print("network: " .. (STATE_NAMES[state] or ("state " .. tostring(state))))
    if state == 1 then
        -- Any bytes may travel, zero bytes included.
        CS_SendMessage(NETID, MSG_HELLO, "hello from the demo\0" .. string.char(1, 2, 3))
    elseif state == 3 then
        print("network: no game server on " .. HOST .. ":" .. PORT .. "; the demo goes on offline")
    end
end

function LuaNetwork.receive(netid, msgtype, payload)
    local main, sub = bit.rshift(msgtype, 16), bit.band(msgtype, 0xFFFF)
    if main == 0 then
        print(string.format("network: kernel packet '%s' (%d bytes)", KERNEL_NAMES[sub] or tostring(sub), #payload))
        return
    end
    local text = payload:match("^[^%z]*")
    print(string.format("network: echo from %08X, main %d sub %d: %q and %d more bytes",
        netid, main, sub, text, #payload - #text))
end

function demo.init(info)
    if type(DemoGameServer) == "table" then
        HOST, PORT = DemoGameServer.host or HOST, DemoGameServer.port or PORT
    end
    print("network: connecting to " .. HOST .. ":" .. PORT)
    CS_ConnectServer(HOST, PORT)
end

function demo.quit(time)
    CS_CloseSocket()
end

return demo
