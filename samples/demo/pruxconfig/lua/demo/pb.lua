-- Protocol buffers: loads the demo's own schema (pruxconfig/pb/demo.proto, shipped compiled
-- as demo.pb), encodes one hero and decodes it again.
local demo = { name = "pb" }

function demo.init(info)
    CS_LoadPb(info.readPath .. "pruxconfig/pb/demo.pb")

    local hero = {
        id = 7,
        name = "Ardan",
        level = 12,
        class = "MAGE",
        position = { x = 1.5, y = -3.25 },
        skills = { 101, 102, 205 },
        inventory = { potion = 3, scroll = 1 },
    }
    local bytes = pb.encode("demo.Hero", hero)
    local back = pb.decode("demo.Hero", bytes)
    print(string.format("pb: %d bytes, %s level %d %s at (%g, %g), %d skills, %d potions",
        #bytes, back.name, back.level, back.class, back.position.x, back.position.y, #back.skills, back.inventory.potion))
end

return demo
