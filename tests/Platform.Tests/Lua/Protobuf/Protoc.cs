using System.Collections.Concurrent;
using System.Diagnostics;

namespace Zantor.Platform.Tests.Lua.Protobuf;

/// <summary>Runs the protocol-buffer compiler shipped with the tools package on the test schemas.</summary>
public static class Protoc
{
    public static readonly string SchemaFolder = Path.Combine(AppContext.BaseDirectory, "Lua", "Protobuf", "Schemas");
    private static readonly ConcurrentDictionary<string, byte[]> s_Sets = new();

    private static string Executable
    {
        get
        {
            string path = Path.Combine(AppContext.BaseDirectory, "protoc", "protoc");
            if (OperatingSystem.IsWindows())
            {
                return path + ".exe";
            }

            var mode = File.GetUnixFileMode(path);
            if ((mode & UnixFileMode.UserExecute) == 0)
            {
                File.SetUnixFileMode(path, mode | UnixFileMode.UserExecute);
            }

            return path;
        }
    }

    /// <summary>The serialized descriptor set of test schema files, with their imports.</summary>
    public static byte[] DescriptorSet(params string[] protoFiles) =>
        s_Sets.GetOrAdd(string.Join(",", protoFiles), _ => DescriptorSetIn(SchemaFolder, protoFiles));

    /// <summary>The serialized descriptor set of schema files in a folder, with their imports.</summary>
    public static byte[] DescriptorSetIn(string folder, params string[] protoFiles)
    {
        string output = Path.Combine(Path.GetTempPath(), $"pbset-{Guid.NewGuid():N}.pb");
        try
        {
            Run([$"--proto_path={folder}", $"--descriptor_set_out={output}", "--include_imports", .. protoFiles], []);
            return File.ReadAllBytes(output);
        }
        finally
        {
            File.Delete(output);
        }
    }

    /// <summary>The serialized descriptor set of one test schema file alone, without the files it imports.</summary>
    public static byte[] SingleFile(string protoFile) =>
        s_Sets.GetOrAdd("single:" + protoFile, _ =>
        {
            string output = Path.Combine(Path.GetTempPath(), $"pbset-{Guid.NewGuid():N}.pb");
            try
            {
                Run([$"--proto_path={SchemaFolder}", $"--descriptor_set_out={output}", protoFile], []);
                return File.ReadAllBytes(output);
            }
            finally
            {
                File.Delete(output);
            }
        });

    /// <summary>The wire bytes of a message given in text format.</summary>
    public static byte[] Encode(string protoFile, string type, string text) =>
        Run([$"--proto_path={SchemaFolder}", $"--encode={type}", protoFile], System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>The text format of wire bytes.</summary>
    public static string Decode(string protoFile, string type, byte[] bytes) =>
        System.Text.Encoding.UTF8.GetString(Run([$"--proto_path={SchemaFolder}", $"--decode={type}", protoFile], bytes));

    private static byte[] Run(string[] arguments, byte[] input)
    {
        var start = new ProcessStartInfo(Executable)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        using var process = Process.Start(start)!;
        var error = process.StandardError.ReadToEndAsync();
        var output = new MemoryStream();
        var copy = process.StandardOutput.BaseStream.CopyToAsync(output);
        process.StandardInput.BaseStream.Write(input);
        process.StandardInput.Close();
        copy.Wait();
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"protoc {string.Join(' ', arguments)} failed: {error.Result}");
        }

        return output.ToArray();
    }
}
