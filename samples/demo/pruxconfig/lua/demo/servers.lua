-- Where the demo finds its loopback servers. The player rewrites this file in its game folder at
-- each start from its command line (--game-server HOST:PORT sets DemoGameServer, --update-server URL
-- sets DemoHttpUrl); without options the demo's own addresses in network.lua and http.lua stand.
return {}
