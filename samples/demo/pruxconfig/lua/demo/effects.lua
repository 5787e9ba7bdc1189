-- Effects of the battle: a spark on each monster hit, a bolt flying from the hero to the monster,
-- a lightning beam between them, a ring that follows the hero, and a big burst on the killing
-- blow that shakes the camera. The hurt effect 1001 is played by the monster's hurt state (characters.lua names it in
-- the hurt event). The characters' script tells us of each hit through DemoEffects.onHit.
local demo = { name = "effects" }

local SPARK, BOLT, BUFF, BIG_HIT, BEAM = 2001, 2002, 2003, 2005, 2006
local BOLT_SPEED = 6   -- world units a second
local SHAKE = "camerashake"

local buff

DemoEffects = {}

-- hero and monster are character objects, monsterId the monster's id, hp what it has left.
function DemoEffects.onHit(hero, monster, monsterId, hp)
    if not buff then buff = hero:PlayEffect(BUFF, 0, 1, 1, true) end
    monster:PlayEffect(SPARK, 0, 1, 1, true)
    local bolt = hero:PlayEffect(BOLT, monsterId, 1, BOLT_SPEED, true)
    local x, y = monster:GetPos()
    -- Without a camera tagged "MainCamera" the point is taken in world units.
    if x then CS_SetEffectTargetPos(bolt, x, y + 0.3, -1) end
    hero:PlayEffect(BEAM, monsterId, 1, 1, true)
    if hp == 0 then
        monster:PlayEffect(BIG_HIT, 0, 1.3, 1, true)
        -- The camera shakes: the clip comes from its bundle the first time and plays from then on.
        CS_PlayCamAnim(SHAKE, false)
    end
end

function demo.init(info)
    print("effects: ready")
end

-- The fight is over: the ring that followed the hero goes with it.
function DemoEffects.reset()
    if buff then CS_StopEffect(buff) end
    buff = nil
end

function demo.quit(time)
    DemoEffects.reset()
end

return demo
