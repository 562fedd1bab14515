/*
 * Copies a built benchmark folder and rewrites the physics library in the copy with Mono.Cecil, so
 * that both folders can be run and compared. Main checks the arguments and folders before anything
 * is deleted, copies the tree, reads the library from the benchmark folder, applies the chosen
 * edits in memory and writes the result over the copied library. It returns 2 for bad arguments or
 * an unsuitable output folder, 1 when there is no build to copy, and 0 when the altered copy is
 * written.
 */
using Mono.Cecil;
using Mono.Cecil.Cil;

namespace Brindle.AetherProbe;

/// <summary>
/// Measures what the physics library's own habits cost: it copies a built benchmark into another folder and
/// swaps in an altered copy of Aether there, so the same benchmark can be run against it. Only for measuring;
/// the game and its tests always use the library as published.
/// </summary>
internal static class Program
{
    private const string Usage =
        "usage: dotnet run --project bench/Brindle.AetherProbe -- BENCH_DIR OUT_DIR [--no-closure] [--no-timing]\n" +
        "  BENCH_DIR  the built benchmark (bench/Brindle.Bench/bin/Release/net10.0)\n" +
        "  OUT_DIR    where the copy goes (made anew)\n" +
        "  --no-closure  the contact position solver without its parallel-loop closure (it runs on one thread anyway)\n" +
        "  --no-timing   the step without its own stopwatch calls (the diagnostics times it publishes read 0)";

    private static int Main(string[] args)
    {
        // Known flags are taken out of this set as they are read, so anything left over is unknown
        // and leads to the usage text.
        var flags = args.Where(a => a.StartsWith("--", StringComparison.Ordinal)).ToHashSet();
        var dirs = args.Where(a => !a.StartsWith("--", StringComparison.Ordinal)).ToArray();
        var noClosure = flags.Remove("--no-closure");
        var noTiming = flags.Remove("--no-timing");
        if (dirs.Length != 2 || flags.Count > 0 || !(noClosure || noTiming))
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }

        var (benchDir, outDir) = (Path.GetFullPath(dirs[0]), Path.GetFullPath(dirs[1]));
        var library = Path.Combine(benchDir, "Aether.Physics2D.dll");
        if (!File.Exists(library) || !File.Exists(Path.Combine(benchDir, "Brindle.Bench.dll")))
        {
            Console.Error.WriteLine($"no built benchmark in {benchDir}: build it first (dotnet build -c Release bench/Brindle.Bench)");
            return 1;
        }

        // Both directions matter because CopyTree empties OUT_DIR first: an output folder holding
        // the benchmark would delete it, and one inside it would become part of the tree being
        // copied.
        if (IsInside(outDir, benchDir) || IsInside(benchDir, outDir))
        {
            Console.Error.WriteLine("OUT_DIR must lie outside BENCH_DIR (and the other way round)");
            return 2;
        }

        // Only an earlier copy is replaced; any other folder with something in it is left alone.
        if (Directory.Exists(outDir) && Directory.EnumerateFileSystemEntries(outDir).Any() && !File.Exists(Path.Combine(outDir, "Brindle.Bench.dll")))
        {
            Console.Error.WriteLine($"{outDir} is not empty and holds no earlier copy of the benchmark: choose another folder");
            return 2;
        }

        CopyTree(benchDir, outDir);
        var resolver = new DefaultAssemblyResolver();
        resolver.AddSearchDirectory(benchDir);
        // Read from the benchmark folder because Cecil keeps this file open until disposal, while
        // Write below needs to replace the copied one.
        using var assembly = AssemblyDefinition.ReadAssembly(library, new ReaderParameters { AssemblyResolver = resolver });
        if (noClosure)
        {
            DropPositionSolverClosure(assembly.MainModule);
            Console.WriteLine("position solver: the one-thread path only");
        }

        if (noTiming)
        {
            Console.WriteLine($"stopwatch calls removed: {DropStopwatchCalls(assembly.MainModule)}");
        }

        assembly.Write(Path.Combine(outDir, "Aether.Physics2D.dll"));
        Console.WriteLine($"run it: dotnet {Path.Combine(outDir, "Brindle.Bench.dll")} --no-window --no-process");
        return 0;
    }

    /// <summary>
    /// <c>ContactSolver.SolvePositionConstraints()</c> builds its parallel loop's closure on entry, whichever
    /// branch it takes. The game never lets it go parallel, so its body becomes just the one-thread call.
    /// </summary>
    private static void DropPositionSolverClosure(ModuleDefinition module)
    {
        var solver = module.GetType("nkast.Aether.Physics2D.Dynamics.Contacts.ContactSolver")
            ?? throw new InvalidOperationException("ContactSolver not found: another Aether version?");
        // Single throws unless exactly one overload fits, so a library of another shape stops the
        // run before anything is written over the copy.
        var outer = solver.Methods.Single(m => m.Name == "SolvePositionConstraints" && m.Parameters.Count == 0);
        var ranged = solver.Methods.Single(m => m.Name == "SolvePositionConstraints" && m.Parameters.Count == 2);
        var count = solver.Fields.Single(f => f.Name == "_count");
        // The new body starts without the old instructions, locals and exception handlers.
        outer.Body = new MethodBody(outer);
        var il = outer.Body.GetILProcessor();
        // Emits a call of the two-parameter overload on the same object with 0 and _count: with
        // _count at 12 it passes 0 and 12. Whatever the call leaves on the stack is what Ret
        // returns.
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Ldc_I4_0);
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Ldfld, count);
        il.Emit(OpCodes.Call, ranged);
        il.Emit(OpCodes.Ret);
    }

    /// <summary>Start, Stop and Reset become a pop of the stopwatch; ElapsedTicks reads 0.</summary>
    private static int DropStopwatchCalls(ModuleDefinition module)
    {
        var n = 0;
        foreach (var method in module.GetTypes().SelectMany(t => t.Methods).Where(m => m.HasBody))
        {
            var il = method.Body.GetILProcessor();
            // Loops over a snapshot, since InsertAfter below changes the instruction list.
            foreach (var ins in method.Body.Instructions.ToList())
            {
                if (ins.OpCode.Code is not (Code.Call or Code.Callvirt) || ins.Operand is not MethodReference called
                    || called.DeclaringType.FullName != "System.Diagnostics.Stopwatch")
                {
                    continue;
                }

                if (called.Name is "Start" or "Stop" or "Reset")
                {
                    // The instruction is altered in place, so branches that lead to it still hold.
                    // The call took one stopwatch reference off the stack and gave nothing back,
                    // and so does Pop.
                    ins.OpCode = OpCodes.Pop;
                    ins.Operand = null;
                    n++;
                }
                else if (called.Name == "get_ElapsedTicks")
                {
                    // The getter took a reference and left a long, so the pop is followed by a
                    // constant 0 of that type to keep the stack balanced.
                    ins.OpCode = OpCodes.Pop;
                    ins.Operand = null;
                    il.InsertAfter(ins, il.Create(OpCodes.Ldc_I8, 0L));
                    n++;
                }
            }
        }

        return n;
    }

    /// <summary>
    /// The folder itself counts as inside. From /a/b, the path /a/b/c gives "c" (inside) and /a/x
    /// gives "../x" (outside); a rooted result means there is no relative way, as between Windows
    /// drives.
    /// </summary>
    private static bool IsInside(string path, string dir)
    {
        var relative = Path.GetRelativePath(dir, path);
        return relative == "." || !(relative.StartsWith("..", StringComparison.Ordinal) || Path.IsPathRooted(relative));
    }

    /// <summary>
    /// Deletes the target first, so no file of an earlier copy survives; the caller must have
    /// checked the folder. Subfolders are made before the files because File.Copy does not create
    /// them.
    /// </summary>
    private static void CopyTree(string from, string to)
    {
        if (Directory.Exists(to))
        {
            Directory.Delete(to, recursive: true);
        }

        Directory.CreateDirectory(to);
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        }

        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
        }
    }
}
