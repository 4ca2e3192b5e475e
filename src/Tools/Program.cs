using Velmarsh.Tools;

return ToolRegistry.Default.Run(args, Console.Out, Console.Error);
