-- Web requests: one signed GET to the sample update server, answered through LuaNetwork.onHttpCallback.
-- A host may point the demo elsewhere with the global DemoHttpUrl.
-- Start the sample update server first (see the README); without it the callback reports the failure
-- with the framework's JSON error text and the demo goes on.
local demo = { name = "http" }

local URL = "http://127.0.0.1:18780/zantor/2/updatesolution"
local REQUEST_ID = 1

LuaNetwork = LuaNetwork or {}

function LuaNetwork.onHttpCallback(success, id, text)
    if success then
        print(string.format("http: request %d answered with %d bytes: %s", id, #text, text:sub(1, 80)))
    else
        print(string.format("http: request %d failed: %s", id, text))
    end
end

function demo.init(info)
    if type(DemoHttpUrl) == "string" then URL = DemoHttpUrl end
    print("http: GET " .. URL)
    CS_Get(REQUEST_ID, URL, "", "demo-token")
end

return demo
