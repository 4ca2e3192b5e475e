/*
 * Hands the command line to the default registry and returns its exit code.
 */
using Velmarsh.Tools;

#pragma warning disable RS0030 // a command-line tool: its reports are its console output
return ToolRegistry.Default.Run(args, Console.Out, Console.Error);
#pragma warning restore RS0030
