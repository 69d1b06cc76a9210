using DataCheck;

return Checker.Run(args.Length > 0 ? args[0] : null, Console.Out);
