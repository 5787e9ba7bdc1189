-- The utility functions and byte modules the scripts get from the framework.
local demo = { name = "utils" }

function demo.init(info)
    -- 64-bit values travel as (hi, lo) pairs of unsigned 32-bit words.
    local hi, lo = CS_StringToInt64("-9007199254740993")
    print("utils: -2^53 - 1 as a pair", hi, lo, "back:", CS_Int64ToString(hi, lo, true))
    local mhi, mlo = CS_Int64Mul(hi, lo, 3)
    print("utils: times 3 exactly:", CS_Int64ToString(mhi, mlo, true))

    -- Scripts run on LuaJIT (Lua 5.1): numbers are doubles and a whole one reads as its digits.
    local width, height = unpack({ 7, 3 })
    print("utils: " .. width .. " * " .. height .. " / 3 = " .. tostring(width * height / 3))
    local flags = 0x2D
    print("utils: low bits of flags", bit.band(flags, 0x0F), "as hex", bit.tohex(flags, 2))

    local bytes = CS_Varint64ToProtoCompress(0, 300, false)
    print("utils: varint of 300 is", #bytes, "bytes:", string.format("%02X %02X", bytes:byte(1, 2)))

    local packed = struct.pack(">HIs", 7, 4000000000, "zantor")
    print("utils: struct round trip", struct.unpack(">HIs", packed))

    if lpeg then
        local word = lpeg.C(lpeg.R("az") ^ 1)
        local list = lpeg.Ct(word * ("," * word) ^ 0)
        print("utils: lpeg split", table.concat(lpeg.match(list, "alpha,beta,gamma"), " "))
    else
        print("utils: lpeg not installed")
    end

    CS_SetLocalPrefs("demo.lastStart", tostring(CS_GetTimeTicks()))
    print("utils: time scale", CS_GetTimeScale(), "machine", CS_GetMachineDesc())
end

return demo
