character mio 1 en "Mio" ja "澪"
show mio smile at 0, -100
mio en "Hello." ja "こんにちは。"
