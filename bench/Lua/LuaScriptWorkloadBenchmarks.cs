using BenchmarkDotNet.Attributes;
using Zantor.Platform.Lua;

namespace Zantor.Bench.Lua;

/// <summary>
/// A script-heavy workload of the kind a game's UI code runs (table building, string formatting,
/// function calls), on our LuaJIT VM against the same script on Lua 5.4 (KeraLua), the VM it replaced.
/// </summary>
[MemoryDiagnoser]
public class LuaScriptWorkloadBenchmarks
{
    // Written in the language both VMs share: no integer division, no bit library, no goto.
    private const string Script = """
        local format, concat, floor = string.format, table.concat, math.floor
        local function makeItem(i)
          return { id = i, name = "hero" .. i, level = i % 60 + 1, hp = i * 37 % 1000, tags = { "a", "b", i % 3 == 0 and "rare" or "common" } }
        end
        local function label(item)
          return format("%s Lv.%d HP %d/%d (%s)", item.name, item.level, item.hp, 1000, item.tags[3])
        end
        local function percent(a, b) return floor(a / b * 100 + 0.5) end
        function Workload()
          local items = {}
          for i = 1, 200 do items[#items + 1] = makeItem(i) end
          table.sort(items, function(a, b) if a.level ~= b.level then return a.level > b.level end return a.id < b.id end)
          local lines, total = {}, 0
          for i = 1, #items do
            local item = items[i]
            lines[#lines + 1] = label(item)
            total = total + percent(item.hp, 1000)
          end
          return #concat(lines, "\n") + total
        end
        """;

    private LuaVM m_vm = null!;
    private LuaFunctionRef m_workload = null!;
    private KeraLua.Lua m_lua54 = null!;

    [GlobalSetup]
    public void Setup()
    {
        // Lua 5.4 runs first: our VM makes LuaJIT's API symbols global (for C modules), and a call of
        // the 5.4 library not yet bound by then would bind to LuaJIT's function of the same name.
        m_lua54 = new KeraLua.Lua(openLibs: true);
        if (m_lua54.DoString(Script)) throw new InvalidOperationException(m_lua54.ToString(-1));
        double expected = RunLua54();
        m_vm = new LuaVM();
        m_vm.DoString(Script);
        m_workload = m_vm.GetFunction("Workload")!;
        if (!Equals(Convert.ToDouble(m_vm.Evaluate("return Workload()")[0]), expected))
            throw new InvalidOperationException("the two VMs disagree on the workload's result");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_vm.Dispose();
        m_lua54.Dispose();
    }

    private double RunLua54()
    {
        m_lua54.GetGlobal("Workload");
        if (m_lua54.PCall(0, 1, 0) != KeraLua.LuaStatus.OK) throw new InvalidOperationException(m_lua54.ToString(-1));
        double result = m_lua54.ToNumber(-1);
        m_lua54.Pop(1);
        return result;
    }

    [Benchmark(Baseline = true)]
    public double Lua54() => RunLua54();

    [Benchmark]
    public void LuaJit() => m_workload.Call();
}
